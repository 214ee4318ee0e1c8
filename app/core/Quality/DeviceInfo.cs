using System.Runtime.InteropServices;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Core
{
    /// <summary>
    /// What the device says about itself. On the desktop: the machine's own answers, unless the device profile
    /// names an Android API level or gives "OperatingSystem", "DeviceModel" or "DeviceName" in its extra answers.
    /// </summary>
    public static class DeviceInfo
    {
        /// <summary>The operating-system text; on Android it names the API level after "API-".</summary>
        public static string OperatingSystem
        {
            get
            {
                var p = DeviceProfile.Current;
                if (p.Extra.TryGetValue("OperatingSystem", out var os) && !string.IsNullOrWhiteSpace(os)) return os;
                if (p.ApiLevel is int api) return $"Android OS / API-{api} (device profile)";
                return RuntimeInformation.OSDescription;
            }
        }

        public static string DeviceModel
        {
            get
            {
                if (DeviceProfile.Current.Extra.TryGetValue("DeviceModel", out var m) && !string.IsNullOrWhiteSpace(m)) return m;
                return DesktopModel.Value;
            }
        }

        public static string DeviceName
        {
            get
            {
                if (DeviceProfile.Current.Extra.TryGetValue("DeviceName", out var n) && !string.IsNullOrWhiteSpace(n)) return n;
                return Environment.MachineName;
            }
        }

        /// <summary>System memory in MB (the device profile may override the machine's).</summary>
        public static int SystemMemorySize => Application.SystemMemorySize;

        /// <summary>
        /// The Android API level in an operating-system text: the whole number in the three characters after its first "-".
        /// Null for texts that are not Android's (a desktop's kernel version also holds hyphens).
        /// </summary>
        public static int? ParseApiLevel(string? operatingSystem)
        {
            if (string.IsNullOrEmpty(operatingSystem) || !operatingSystem.Contains("Android", StringComparison.OrdinalIgnoreCase)) return null;
            int dash = operatingSystem.IndexOf('-');
            if (dash < 0) return null;
            var span = operatingSystem.AsSpan(dash + 1, Math.Min(3, operatingSystem.Length - dash - 1)).Trim();
            int digits = 0;
            while (digits < span.Length && char.IsAsciiDigit(span[digits])) digits++;
            return digits > 0 && int.TryParse(span[..digits], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
                ? level : null;
        }

        private static readonly Lazy<string> DesktopModel = new(() =>
        {
            try
            {
                const string dmi = "/sys/devices/virtual/dmi/id/product_name";
                if (File.Exists(dmi))
                {
                    var text = File.ReadAllText(dmi).Trim();
                    if (text.Length > 0) return text;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return "Desktop " + RuntimeInformation.OSArchitecture;
        });
    }
}
