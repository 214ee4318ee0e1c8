namespace Velk.CreativePlay;

/// <summary>One creative-play tool: it becomes active, runs once a frame while active, and stops.</summary>
public interface IToolState
{
    void InitState();
    void UpdateState();
    void EndState();
}
