namespace Tallowick.Collections;

/// <summary>A string key/value store that can be written.</summary>
public interface IDataStore : IReadOnlyDataStore
{
    string this[string key] { get; set; }
}
