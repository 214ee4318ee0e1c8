namespace Wumblet.App.Content.Addressables
{
    /// <summary>A reference that names addressable content by its runtime key (an address or a label).</summary>
    public interface IKeyEvaluator
    {
        object RuntimeKey { get; }
    }
}
