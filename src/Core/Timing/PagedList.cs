namespace Sortie.Core.Timing;

/// <summary>
/// A list of structs stored in fixed pages: growing adds a page and never copies what is there, so a
/// reference to an item stays good while more are added (a sequence's step may start other sequences).
/// </summary>
internal struct PagedList<T>
{
    private const int PageBits = 10;
    private const int PageSize = 1 << PageBits;
    private T[][]? _pages;
    private int _pageCount;

    public int Count { get; private set; }

    public readonly ref T this[int index] => ref _pages![index >> PageBits][index & (PageSize - 1)];

    public void Add(T item)
    {
        if (Count == _pageCount * PageSize)
        {
            _pages ??= new T[4][];
            if (_pageCount == _pages.Length)
            {
                Array.Resize(ref _pages, _pages.Length * 2);
            }
            _pages[_pageCount] ??= new T[PageSize];
            _pageCount++;
        }
        this[Count++] = item;
    }

    public void RemoveLast() => this[--Count] = default!;

    /// <summary>Empties the list but keeps its pages for reuse.</summary>
    public void Clear()
    {
        for (var p = 0; p < _pageCount; p++)
        {
            Array.Clear(_pages![p]);
        }
        Count = 0;
        _pageCount = 0;
    }
}
