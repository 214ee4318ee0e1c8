using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>
/// One authored call of a story scene, bound when the scene is built: the operation to run and the object it works
/// on (an animator waits on targets that are story animations or pose components).
/// </summary>
public sealed class StoryCall
{
    public StoryCall(string operation, object? target, Action invoke)
    {
        Operation = operation;
        Target = target;
        Invoke = invoke;
    }

    /// <summary>The operation's registered name.</summary>
    public string Operation { get; }
    public object? Target { get; }
    public Action Invoke { get; }

    public override string ToString() => Operation;
}
