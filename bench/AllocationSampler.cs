namespace Wumblet.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 kB allocated) counted by type while <see cref="On"/>.
/// <c>booted-sample</c> uses it; with WUMBLET_BENCH_SAMPLE=1 in the environment every steady figure
/// (<see cref="Steady.Measure"/>) is followed by the types its timed windows allocated.
/// </summary>
public sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    public volatile bool On;
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> ByType = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i >= 0 && e.Payload![i] is string t) ByType.AddOrUpdate(t, 1, (_, n) => n + 1);
    }

    public void Print(int top = 25)
    {
        foreach (var (type, n) in ByType.OrderByDescending(p => p.Value).Take(top)) Console.WriteLine($"{n,6} samples  {type}");
    }
}
