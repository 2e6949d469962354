using System.Collections;

namespace OreExpress.Util;

/// <summary>
/// A fixed-capacity binary min-heap. Order comes from the given comparer or, without one, from the elements'
/// natural order: ascending for type 0, descending for any other type. Push and Pop allocate nothing.
/// </summary>
public sealed class PriorityQueue<T> : IEnumerable<T>
{
    private readonly IComparer<T>? _comparer;
    private readonly int _type;
    private readonly T[] _heap;
    private int _sz;
    private int _count;

    public PriorityQueue(int maxSize, IComparer<T> comparer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxSize);
        _heap = new T[maxSize];
        _comparer = comparer;
    }

    public PriorityQueue(int maxSize, int type = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxSize);
        _heap = new T[maxSize];
        _type = type;
    }

    public int Capacity => _heap.Length;

    /// <summary>Negative when <paramref name="x"/> comes out first.</summary>
    public int Compare(T x, T y)
    {
        if (_comparer != null)
            return _comparer.Compare(x, y);
        return _type == 0 ? Comparer<T>.Default.Compare(x, y) : Comparer<T>.Default.Compare(y, x);
    }

    public void Push(T x)
    {
        if (_sz == _heap.Length)
            throw new InvalidOperationException($"the priority queue is full (capacity {_heap.Length})");
        var i = _sz;
        _sz++;
        _count++;
        while (i > 0)
        {
            var p = (i - 1) / 2;
            if (Compare(_heap[p], x) <= 0)
                break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = x;
    }

    public T Pop()
    {
        if (_sz == 0)
            throw new InvalidOperationException("the priority queue is empty");
        _count--;
        var r = _heap[0];
        _sz--;
        var x = _heap[_sz];
        // The vacated slot must not keep the element alive.
        _heap[_sz] = default!;
        var i = 0;
        var c = 1;
        while (c < _sz)
        {
            if (c + 1 < _sz && Compare(_heap[c + 1], _heap[c]) < 0)
                c++;
            if (Compare(_heap[c], x) >= 0)
                break;
            _heap[i] = _heap[c];
            i = c;
            c = 2 * i + 1;
        }
        if (_sz > 0)
            _heap[i] = x;
        return r;
    }

    /// <summary>The head element; callers check <see cref="Count"/> first (an empty queue gives the default value).</summary>
    public T Peek() => _heap[0];

    public int Count() => _count;

    public bool Contains(T x)
    {
        var equality = EqualityComparer<T>.Default;
        for (var i = 0; i < _sz; i++)
        {
            if (equality.Equals(_heap[i], x))
                return true;
        }
        return false;
    }

    public void Clear()
    {
        while (Count() > 0)
            Pop();
    }

    public T[] ToArray()
    {
        var result = new T[_sz];
        var i = 0;
        foreach (var item in this)
            result[i++] = item;
        return result;
    }

    /// <summary>Yields the elements in pop order from a copy of the heap, so the queue itself stays untouched.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        var copy = _comparer != null ? new PriorityQueue<T>(_sz, _comparer) : new PriorityQueue<T>(_sz, _type);
        Array.Copy(_heap, copy._heap, _sz);
        copy._sz = _sz;
        copy._count = _sz;
        while (copy._sz > 0)
            yield return copy.Pop();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
