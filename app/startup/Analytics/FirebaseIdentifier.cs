using Wumblet.Engine;

namespace Firebase.Tallowick
{
    /// <summary>The stable analytics user id of this installation, kept in stored settings.</summary>
    public static class FirebaseIdentifier
    {
        public static readonly string FIREBASE_USER_ID_KEYNAME = "com.tallowick.firebase.firebase_user_id";

        /// <summary>Stores the id and saves the stored settings at once.</summary>
        public static void SetUserId(string id)
        {
            StoredSettings.SetString(FIREBASE_USER_ID_KEYNAME, id);
            StoredSettings.Save();
        }

        /// <summary>True when a non-empty id is stored.</summary>
        public static bool GetUserId(out string userId)
        {
            userId = StoredSettings.HasKey(FIREBASE_USER_ID_KEYNAME) ? StoredSettings.GetString(FIREBASE_USER_ID_KEYNAME, "") : "";
            return !string.IsNullOrEmpty(userId);
        }
    }
}
