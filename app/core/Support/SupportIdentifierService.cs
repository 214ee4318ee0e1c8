using System.Globalization;
using Tallowick.Platform;
using Tallowick.Support;
using Wumblet.Engine;

namespace Tallowick.Core
{
    /// <summary>
    /// Holds the support identifier that the maker's apps on this device share. It is read from the shared store
    /// when the service's object starts; every identifier set here is written back to that store. Only a plain
    /// identifier (letters, digits, '-' and '_') is taken: the identifier becomes part of the bug report's address.
    /// </summary>
    public sealed class SupportIdentifierService : Singleton<SupportIdentifierService>
    {
        public const string FileName = "uuid.txt";
        public const string KEY_NAME = "uuid";
        public const string GROUP_NAME = "group.com.tallowick.uuid.apps.shared";
        public const string SERVICE_NAME = "com.tallowick.subs.KeychainServices";

        private static string mUUID { get => _mUUIDSlot.Value; set => _mUUIDSlot.Value = value; }
        private static readonly AppSlot<string> _mUUIDSlot = new("");

        /// <summary>The identifier ("" when none is known).</summary>
        public static string GetUUID() => mUUID;

        /// <summary>Stores the identifier in both copies and in the shared store ("" clears it).</summary>
        public static void SetUUID(string? uuid)
        {
            uuid ??= "";
            if (uuid.Length > 0 && !SafeNames.IsPlainIdentifier(uuid))
            {
                Log.Error("[SupportIdentifierService::SetUUID] Refusing a support identifier that is not a plain identifier.");
                return;
            }
            mUUID = uuid;
            SupportIdentifierController.SetUUID(uuid);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[SupportIdentifierService::SetUUID] Saving new Support Identifier {0}.", LogMask.Identifier(uuid)));
            var store = SharedFiles.Current;
            if (store is null) return;
            Log.Info("[SupportIdentifierService::SetUUID] Calling SharedFile service: setUUID");
            store.SetUUID(FileName, uuid);
            Log.Info("[SupportIdentifierService::SetUUID] Calling SharedFile service: setUUID operation done");
        }

        /// <summary>Forgets the identifier here and in the shared store.</summary>
        public static void ClearUUID()
        {
            // The shared keychain entry (KEY_NAME, GROUP_NAME, SERVICE_NAME) exists only in iOS builds.
            SetUUID("");
        }

        protected override void Start()
        {
            base.Start();
            var store = SharedFiles.Current;
            if (store is null) return;
            // The answer comes on the store's thread; it is queued for the main thread.
            var dispatcher = MainThreadDispatcher.In(this.App());
            store.EnableLogging();
            store.Retrieve(FileName, data => dispatcher.Enqueue(() => OnDataRetrieved(data)));
        }

        private static void OnDataRetrieved(string? data)
        {
            if (string.IsNullOrEmpty(data)) return;
            if (!SafeNames.IsPlainIdentifier(data))
            {
                Log.Error("[SupportIdentifierService::OnDataRetrieved] The shared store holds a support identifier that is not a plain identifier; it is ignored.");
                return;
            }
            SetUUID(data);
        }
    }
}
