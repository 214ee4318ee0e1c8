/*
 * Keeps a table of on/off flags by object id and a list of components that act on them.
 * Initialization starts both empty and merges the built-in table; a download later merges a newer
 * text over it through the same parser, then has the registered components check again. GetKey
 * answers from whatever has been merged so far, so a component that asked before a download needs
 * UpdateActivations to see the new flag.
 */
using System.Xml;
using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.Configuration.Remote
{
    /// <summary>
    /// Activation flags: object ids mapped to on or off, from the table in the app's data
    /// ("Data/Config/default/activationConfig"). Scene components ask for their id when they start.
    /// </summary>
    public sealed class RemoteActivationManager : Singleton<RemoteActivationManager>
    {
        public const string configFileName = "activationConfig";
        public const string BuiltInPath = "Data/Config/default/activationConfig";
        public const string XmlRootElement = "activation";
        public const string XmlObjectElement = "object";
        public const string XmlIdProperty = "id";
        public const string XmlActivatedProperty = "activated";

        /// <summary>
        /// Ids compare ordinally, so "Door" and "door" are two entries.
        /// </summary>
        private Dictionary<string, bool> activationTable = new(StringComparer.Ordinal);
        private List<RemoteActivation> currentRemoteActivations = new();

        public IReadOnlyDictionary<string, bool> Table => activationTable;
        public IReadOnlyList<RemoteActivation> Registered => currentRemoteActivations;

        protected override void OnInitialize()
        {
            base.OnInitialize();
            // Both collections must be fresh before LoadXML, because parsing only adds or
            // overwrites entries and never clears the table.
            activationTable = new Dictionary<string, bool>(StringComparer.Ordinal);
            currentRemoteActivations = new List<RemoteActivation>();
            LoadXML();
        }

        private void LoadXML()
        {
            var text = AppData.LoadText(BuiltInPath);
            if (text is null)
            {
                Log.Error("[RemoteActivationSystem] Config file '" + BuiltInPath + "' does not exist.");
                return;
            }
            ParseFromXML(text);
        }

        /// <summary>
        /// Merges a table text: every element below the root <c>activation</c> sets its <c>id</c> to
        /// (<c>activated</c> is "true" in any letter case). Entries without either attribute are skipped; a text that
        /// is not well-formed keeps the entries read before the fault.
        /// </summary>
        public void ParseFromXML(string text)
        {
            try
            {
                using var reader = XmlReader.Create(new StringReader(text), XmlExtensions.ReaderSettings);
                // A wrong root returns before any entry is touched, so the flags already loaded
                // stay in force.
                if (reader.MoveToContent() != XmlNodeType.Element || reader.Name != XmlRootElement)
                {
                    Log.Error("[RemoteActivationSystem] Root object 'activation' not found.");
                    return;
                }
                // The depth of the root is the floor for entries: with the root at 0, its children
                // are at 1 and pass the check below.
                int rootDepth = reader.Depth;
                while (reader.Read())
                {
                    // Element names are not compared, so nested elements at any depth count as
                    // entries too.
                    if (reader.NodeType != XmlNodeType.Element || reader.Depth <= rootDepth) continue;
                    var id = reader.GetAttribute(XmlIdProperty);
                    var activated = reader.GetAttribute(XmlActivatedProperty);
                    if (string.IsNullOrEmpty(id) || activated is null)
                    {
                        Log.Warning("[RemoteActivationSystem] An entry without 'id' or 'activated' was skipped.");
                        continue;
                    }
                    // The indexer overwrites, so a repeated id takes its last value and ids absent
                    // from this text keep their earlier one. "TRUE" gives true; "1" or "yes" gives
                    // false.
                    activationTable[id] = activated.ToLowerInvariant() == "true";
                }
            }
            catch (XmlException e)
            {
                Log.Error("[RemoteActivationSystem] The activation table is not well-formed (" + e.Message + "); the entries before the fault are kept.");
            }
        }

        public bool GetKey(string objectId)
        {
            // An unknown id counts as off, with a warning on each call.
            if (activationTable.TryGetValue(objectId, out var active)) return active;
            Log.Warning("[RemoteActivation] The object '" + objectId + "' does not exit on the loaded config file. Setting it to false.");
            return false;
        }

        public void AddRemoteActivation(RemoteActivation component) => currentRemoteActivations.Add(component);

        public void RemoveRemoteActivation(RemoteActivation component) => currentRemoteActivations.Remove(component);

        public void UpdateActivations()
        {
            // Iterates over a copy, so a component may add or remove registrations during its
            // check without breaking the loop. Destroyed components are passed over but stay
            // listed until removed.
            foreach (var c in currentRemoteActivations.ToArray())
                if (c.Exists() && c.GameObject.Exists()) c.CheckActivation();
        }

        /// <summary>Downloads a newer table from the content host and applies it to every registered component.</summary>
        public void DownloadLatestConfig()
        {
            var downloader = new RemoteActivationDownloader(this);
            downloader.DownloadConfigFile(text =>
            {
                Log.Info("[RemoteActivationSystem] Downloaded config file: " + text);
                // Merge first, then update, so the components read the new flags. A malformed text
                // does not stop the update, as the parser catches the XmlException itself.
                ParseFromXML(text);
                UpdateActivations();
            });
        }
    }
}
