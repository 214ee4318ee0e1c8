namespace Wumblet.App.Tests.ShapesColours;

/// <summary>A random source that answers integer draws from a script (each value must lie in the asked range).</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Queue<int> _ints;

    public ScriptedRandom(params int[] ints) => _ints = new Queue<int>(ints);

    public List<(int min, int max)> Asked { get; } = new();

    public override int Next(int minValue, int maxValue)
    {
        Asked.Add((minValue, maxValue));
        int v = _ints.Dequeue();
        Assert.InRange(v, minValue, maxValue - 1);
        return v;
    }

    public override int Next(int maxValue) => Next(0, maxValue);

    public bool Done => _ints.Count == 0;
}
