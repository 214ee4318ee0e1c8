namespace Tallowick;

/// <summary>A plain-object service that wants one call per frame from the <see cref="Core.ServiceUpdater"/>.</summary>
public interface IUpdatable
{
    void Update();
}
