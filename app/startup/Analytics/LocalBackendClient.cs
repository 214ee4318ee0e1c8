/*
 * Stands in for the mobile back end on a desktop by using two files in one folder. Analytics calls
 * build a JSON line and pass it to Append, which writes it to the events file. Remote
 * configuration moves in stages: FetchAsync reads the file into a waiting set, ActivateAsync makes
 * that set active, and GetValue looks there before the defaults. One lock guards the state these
 * paths share, because tasks run on worker threads while callers may be elsewhere.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Wumblet.Engine;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The desktop's own back-end client. It sends nothing over the network: events and screen views are appended,
    /// one JSON object a line, to "analytics.jsonl" in the given folder (earlier lines are never rewritten), and remote
    /// key-values are read from "analytics-remote-config.json" there (a JSON object of keys to strings, numbers or
    /// booleans); without that file the defaults stay in force. Push messages and dynamic links do not arrive by
    /// themselves on the desktop; <see cref="ReceiveDynamicLink"/> hands one in.
    /// </summary>
    public sealed class LocalBackendClient : IBackendClient
    {
        public const string EventsFileName = "analytics.jsonl";
        public const string RemoteConfigFileName = "analytics-remote-config.json";

        /// <summary>
        /// Also held during file appends, so lines from two threads of this client cannot
        /// interleave.
        /// </summary>
        private readonly object _lock = new();
        private readonly DependencyStatus _dependencyStatus;
        /// <summary>
        /// Keys are compared ordinally in these dictionaries, so "Speed" and "speed" are different
        /// keys.
        /// </summary>
        private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
        private Dictionary<string, string> _active = new(StringComparer.Ordinal);
        /// <summary>
        /// Null means that nothing is waiting for activation; an empty dictionary is a valid
        /// fetched answer, as from a missing file.
        /// </summary>
        private Dictionary<string, string>? _fetched;
        private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
        private ConfigInfo _info = new(DateTime.MinValue, FetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue);
        private bool _collectionEnabled = true;
        /// <summary>
        /// Remembers that the last append failed, so a run of failures logs one error rather than
        /// one for each event.
        /// </summary>
        private bool _writeFailed;
        private string? _userId;
        /// <summary>
        /// The "N" format gives 32 hexadecimal digits without hyphens; ResetAnalyticsData draws a
        /// new one.
        /// </summary>
        private string _instanceId = Guid.NewGuid().ToString("N");

        public LocalBackendClient(string folder, DependencyStatus dependencyStatus = DependencyStatus.Available)
        {
            Folder = folder;
            _dependencyStatus = dependencyStatus;
        }

        public string Folder { get; }
        public string EventsPath => Path.Combine(Folder, EventsFileName);
        public string RemoteConfigPath => Path.Combine(Folder, RemoteConfigFileName);
        public bool IsAppCreated { get; private set; }
        public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

        /// <summary>
        /// Empty accessors accept a subscription and drop it, so listeners written for mobile can
        /// attach without ever being called.
        /// </summary>
        public event EventHandler<TokenReceivedEventArgs>? TokenReceived { add { } remove { } }
        public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add { } remove { } }
        public event EventHandler<DynamicLinkEventArgs>? DynamicLinkReceived;

        /// <summary>Completes on a worker thread, as the mobile clients' checks do.</summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => _dependencyStatus);

        public void CreateDefaultApp()
        {
            lock (_lock) IsAppCreated = true;
        }

        // ---- analytics ----

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
            lock (_lock) _collectionEnabled = enabled;
        }

        public void SetSessionTimeoutDuration(TimeSpan timeout)
        {
            lock (_lock) SessionTimeout = timeout;
        }

        public void SetUserId(string userId)
        {
            lock (_lock) _userId = userId;
        }

        public void LogEvent(string name, params Parameter[] parameters)
        {
            // The name is checked before the collection switch, so a null or empty name throws
            // even while collection is off.
            ArgumentException.ThrowIfNullOrEmpty(name);
            lock (_lock)
            {
                if (!_collectionEnabled) return;
                Append(w =>
                {
                    w.WriteString("kind", "event");
                    w.WriteString("name", name);
                    w.WriteStartObject("params");
                    foreach (var p in parameters ?? Array.Empty<Parameter>())
                    {
                        switch (p.Value)
                        {
                            // Integers and finite doubles become JSON numbers. NaN and the
                            // infinities fall to the default arm, because the JSON writer throws
                            // on them as numbers: 2L gives 2, 1.5 gives 1.5 and double.NaN gives
                            // the text "NaN".
                            case long l: w.WriteNumber(p.Name, l); break;
                            case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                            default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                        }
                    }
                    w.WriteEndObject();
                });
            }
        }

        public void SetUserProperty(string name, string property)
        {
            lock (_lock)
            {
                _userProperties[name] = property;
                if (!_collectionEnabled) return;
                Append(w =>
                {
                    w.WriteString("kind", "user_property");
                    w.WriteString("name", name);
                    w.WriteString("value", property);
                });
            }
        }

        /// <summary>Forgets the user id, user properties and instance id; lines already written stay.</summary>
        public void ResetAnalyticsData()
        {
            lock (_lock)
            {
                // Cleared before Append runs, because Append reads _userId and would otherwise put
                // the old id on the reset line.
                _userId = null;
                _userProperties.Clear();
                _instanceId = Guid.NewGuid().ToString("N");
                Append(w => w.WriteString("kind", "reset"));
            }
        }

        public Task<string> GetAnalyticsInstanceIdAsync()
        {
            lock (_lock) return Task.FromResult(_instanceId);
        }

        /// <summary>
        /// Call only with _lock held: it reads _userId, changes _writeFailed and relies on being
        /// the sole writer. The body adds properties to an object that is already open and must
        /// close whatever it opens itself. The line is completed in memory before the file is
        /// opened, so an exception thrown by the body leaves the file untouched.
        /// </summary>
        private void Append(Action<Utf8JsonWriter> body)
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                if (!string.IsNullOrEmpty(_userId)) w.WriteString("user_id", _userId);
                body(w);
                w.WriteEndObject();
            }
            // Written after the writer is disposed, since disposal is what flushes the JSON into
            // the buffer; earlier, the newline would land ahead of it.
            buffer.WriteByte((byte)'\n');
            try
            {
                Directory.CreateDirectory(Folder);
                // Opened for reading as well as writing because the last byte is inspected, which
                // FileMode.Append would not allow. Other processes may read the file meanwhile,
                // but not write to it.
                using var fs = new FileStream(EventsPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                // A line cut short by a crash is closed first, so the new line stays readable on its own.
                if (fs.Length > 0)
                {
                    // The length check above matters, as seeking to before the start of an empty
                    // file throws. Reading the last byte moves the position back to the end, so
                    // the newline is added after it rather than over it: a file ending in {"kind"
                    // gets its newline first, then the new object.
                    fs.Seek(-1, SeekOrigin.End);
                    if (fs.ReadByte() != '\n') fs.WriteByte((byte)'\n');
                }
                fs.Seek(0, SeekOrigin.End);
                // GetBuffer returns the whole internal array, which may be longer than the data,
                // so the count must come from Length.
                fs.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                _writeFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only file-access failures are absorbed, so a full disk or a locked file does not
                // break the caller; other exceptions still propagate.
                if (!_writeFailed) Log.Error($"LocalBackendClient - could not append to {EventsFileName}, the event is dropped: {e.Message}");
                _writeFailed = true;
            }
        }

        // ---- push messaging (none on the desktop) ----

        public bool TokenRegistrationOnInitEnabled { get; set; }

        /// <summary>
        /// Push calls with nothing to do return finished tasks, so awaiting code carries on as if
        /// they had succeeded.
        /// </summary>
        public Task RequestPermissionAsync() => Task.CompletedTask;
        public Task SubscribeAsync(string topic) => Task.CompletedTask;
        public Task UnsubscribeAsync(string topic) => Task.CompletedTask;

        /// <summary>
        /// The error travels in the task, so it surfaces when the task is awaited, not at the call.
        /// </summary>
        public Task<string> GetTokenAsync() =>
            Task.FromException<string>(new BackendException("Unavailable", "Push messaging is not available on the desktop."));

        public Task DeleteTokenAsync() => Task.CompletedTask;

        // ---- remote configuration ----

        public ConfigInfo Info
        {
            get { lock (_lock) return _info; }
        }

        public Task SetDefaultsAsync(IDictionary<string, object> defaults)
        {
            lock (_lock)
            {
                // The new defaults replace the old set rather than merging: after {a, b}, setting
                // {b, c} leaves no default for a.
                _defaults.Clear();
                foreach (var (k, v) in defaults) _defaults[k] = ToText(v);
            }
            return Task.CompletedTask;
        }

        /// <summary>Reads the local key-value file on a worker thread; a missing file is an empty answer.</summary>
        public Task FetchAsync(TimeSpan cacheExpiration)
        {
            // Set before the task starts, so Info already shows Pending when this method returns.
            // Every call reads the file, whatever cacheExpiration says.
            lock (_lock) _info = _info with { LastFetchStatus = FetchStatus.Pending };
            return Task.Run(() =>
            {
                Dictionary<string, string> values;
                try
                {
                    // Read outside the lock, so slow file access does not hold up event logging or
                    // value lookups.
                    values = ReadRemoteConfigFile();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
                {
                    // Only the status and reason change; the other details of Info, the active
                    // values and any earlier set awaiting activation stay as they were.
                    lock (_lock) _info = _info with { LastFetchStatus = FetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                    throw new BackendException("Failure", $"{RemoteConfigFileName} could not be read: {e.Message}");
                }
                lock (_lock)
                {
                    // The values and their status change under one lock, so no reader sees Success
                    // before the values are ready to activate.
                    _fetched = values;
                    _info = new ConfigInfo(DateTime.UtcNow, FetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue);
                }
            });
        }

        public Task<bool> ActivateAsync()
        {
            lock (_lock)
            {
                // False means there was nothing new. After one fetch, the first call returns true
                // and the second returns false.
                if (_fetched is null) return Task.FromResult(false);
                // The whole set is swapped, so a key gone from the file falls back to its default.
                // Fetching with no file present activates an empty set and removes all earlier
                // remote values.
                _active = _fetched;
                _fetched = null;
                return Task.FromResult(true);
            }
        }

        public IReadOnlyCollection<string> Keys
        {
            get
            {
                // ToArray runs the lazy query inside the lock and hands out a snapshot. Defaults
                // {a, b} with active {b, c} give a, b, c.
                lock (_lock) return _defaults.Keys.Concat(_active.Keys).Distinct(StringComparer.Ordinal).ToArray();
            }
        }

        public ConfigValue GetValue(string key)
        {
            lock (_lock)
            {
                // An active value wins over a default, even when it is an empty string. A key in
                // neither set gives empty text marked StaticValue, so the source tells it apart
                // from a configured empty value.
                if (_active.TryGetValue(key, out var a)) return new ConfigValue(a, ValueSource.RemoteValue);
                if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.DefaultValue);
                return new ConfigValue("", ValueSource.StaticValue);
            }
        }

        private Dictionary<string, string> ReadRemoteConfigFile()
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!File.Exists(RemoteConfigPath)) return values;
            using var doc = JsonDocument.Parse(File.ReadAllText(RemoteConfigPath, Encoding.UTF8),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // An array or a bare value at the top level is refused here; FetchAsync catches this
            // exception and reports a failed fetch.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A repeated key keeps its last value. Numbers keep their spelling, so 1.50 stays
                // "1.50". One null, array or object value throws, which rejects the whole file
                // instead of loading part of it.
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new FormatException($"the value of '{p.Name}' is neither a string, a number nor a boolean"),
                };
            }
            return values;
        }

        /// <summary>
        /// Gives defaults the same text form as values from the file. Booleans need their own arm
        /// because bool.ToString() yields "True", not "true"; the invariant culture keeps 1.5 from
        /// becoming "1,5".
        /// </summary>
        private static string ToText(object? v) => v switch
        {
            null => "",
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };

        // ---- dynamic links ----

        /// <summary>Hands a dynamic link to the listeners, on the calling thread.</summary>
        public void ReceiveDynamicLink(Uri link) => DynamicLinkReceived?.Invoke(this, new DynamicLinkEventArgs(link));
    }
}
