namespace Tallowick.SOTools;

/// <summary>A shared set of the objects present at run time (no duplicates).</summary>
public class RuntimeSet<T>
{
    public List<T> Items = new();

    public void Add(T item)
    {
        if (!Items.Contains(item)) Items.Add(item);
    }

    public void Remove(T item) => Items.Remove(item);
}
