using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Core
{
    /// <summary>Shows the support identifier on the text element of its object (as it was when the component started).</summary>
    public sealed class SupportIdentifierController : Behaviour
    {
        private static string mUUID { get => _mUUIDSlot.Value; set => _mUUIDSlot.Value = value; }
        private static readonly AppSlot<string> _mUUIDSlot = new("");

        public static void SetUUID(string? uuid) => mUUID = uuid ?? "";

        public static bool HasUUID => mUUID.Length > 0;

        protected override void Start()
        {
            base.Start();
            var label = GetComponent<ILocalisedTextTarget>();
            if (label is null) return;
            label.Text = "";
            if (HasUUID) label.Text = mUUID;
        }
    }
}
