using System.Collections;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases.Quenwick;

/// <summary>The ordered list every list of the case game's scene data derives from: a plain list behind the list interfaces.</summary>
[Serializable]
public abstract class ReorderableArray<T> : IList<T>, ICloneable
{
    private readonly List<T> array;

    protected ReorderableArray() : this(0) { }

    /// <summary>Reserves room for <paramref name="length"/> elements; creates none.</summary>
    protected ReorderableArray(int length) => array = new List<T>(length);

    public virtual object Clone() => new List<T>(array);

    public virtual T this[int index] { get => array[index]; set => array[index] = value; }
    public virtual int IndexOf(T item) => array.IndexOf(item);
    public virtual void Insert(int index, T item) => array.Insert(index, item);
    public virtual void RemoveAt(int index) => array.RemoveAt(index);
    public virtual int Count => array.Count;
    public virtual bool IsReadOnly => false;
    public virtual void Add(T item) => array.Add(item);
    public virtual void Clear() => array.Clear();
    public virtual bool Contains(T item) => array.Contains(item);
    public virtual void CopyTo(T[] target, int arrayIndex) => array.CopyTo(target, arrayIndex);
    public virtual bool Remove(T item) => array.Remove(item);
    public virtual IEnumerator<T> GetEnumerator() => array.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public int Length => array.Count;

    /// <summary>
    /// Replaces the content with the sequence. The sequence is read whole before the list is cleared, so a lazy
    /// query over this same list (a sort of it) is not emptied by the clear.
    /// </summary>
    public void CopyFrom(IEnumerable<T> value)
    {
        var snapshot = value.ToArray();
        array.Clear();
        array.AddRange(snapshot);
    }

    public T[] ToArray() => array.ToArray();
}

[Serializable] public sealed class ButtonList : ReorderableArray<Button> { }
[Serializable] public sealed class TextList : ReorderableArray<Text> { }
