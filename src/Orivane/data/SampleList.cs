using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orivane.Data;

/// <summary>
/// A series' samples by value, in chunks: 16, 16, 32, … up to <see cref="ChunkSize"/> samples, then chunks of that
/// size. Growing never copies what is held, so what a series allocates is what it keeps, and a long series wastes
/// at most one chunk. Samples stay in the order they are put in; keeping them sorted is the series' job.
/// </summary>
public sealed class SampleList<T> : IReadOnlyList<ActorDataTimestamp<T>> where T : struct
{
    private const int FirstChunkBits = 4;

    /// <summary>
    /// A full chunk holds at most 8 KB: 512 positions, 64 rankings. The one chunk a series may waste stays small
    /// next to what it holds (a boat's rankings of a whole race fill about 700), and no chunk reaches the large object heap.
    /// </summary>
    private const int ChunkBytes = 8 * 1024;

    private static readonly int ChunkBits = BitOperations.Log2((uint)(ChunkBytes / Unsafe.SizeOf<ActorDataTimestamp<T>>()));

    /// <summary>The largest chunk, in samples.</summary>
    public static readonly int ChunkSize = 1 << ChunkBits;

    /// <summary>The chunks before the first of full size: 16 samples, then doubling.</summary>
    private static readonly int GrowingChunks = ChunkBits - FirstChunkBits + 1;

    private ActorDataTimestamp<T>[][] _chunks = [];
    private int _chunkCount;

    public int Count { get; private set; }

    public ActorDataTimestamp<T> this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return At(index);
        }
    }

    /// <summary>The sample at an index known to be held.</summary>
    internal ref ActorDataTimestamp<T> At(int index)
    {
        Locate(index, out int chunk, out int offset);
        return ref _chunks[chunk][offset];
    }

    public void Add(ActorDataTimestamp<T> sample)
    {
        Locate(Count, out int chunk, out int offset);
        if (chunk == _chunkCount)
            AddChunk();
        _chunks[chunk][offset] = sample;
        Count++;
    }

    /// <summary>Puts a sample at <paramref name="index"/>, moving the later ones up by one.</summary>
    public void Insert(int index, ActorDataTimestamp<T> sample)
    {
        if ((uint)index > (uint)Count)
            throw new ArgumentOutOfRangeException(nameof(index));
        Add(sample);
        Locate(index, out int first, out int firstOffset);
        Locate(Count - 1, out int last, out int lastOffset);
        // Chunk by chunk from the end: each moves up by one and takes the last sample of the chunk before it.
        for (int chunk = last; chunk > first; chunk--)
        {
            ActorDataTimestamp<T>[] samples = _chunks[chunk];
            int end = chunk == last ? lastOffset : samples.Length - 1;
            Array.Copy(samples, 0, samples, 1, end);
            ActorDataTimestamp<T>[] before = _chunks[chunk - 1];
            samples[0] = before[^1];
        }
        ActorDataTimestamp<T>[] target = _chunks[first];
        int stop = first == last ? lastOffset : target.Length - 1;
        Array.Copy(target, firstOffset, target, firstOffset + 1, stop - firstOffset);
        target[firstOffset] = sample;
    }

    /// <summary>Index of the sample at <paramref name="timestamp"/>, else the complement of where it would go.</summary>
    public int BinarySearch(long timestamp)
    {
        int low = 0;
        int high = Count - 1;
        while (low <= high)
        {
            int middle = low + ((high - low) >> 1);
            long time = At(middle)._timestamp;
            if (time == timestamp)
                return middle;
            if (time < timestamp)
                low = middle + 1;
            else
                high = middle - 1;
        }
        return ~low;
    }

    private void AddChunk()
    {
        if (_chunkCount == _chunks.Length)
            Array.Resize(ref _chunks, System.Math.Max(8, _chunks.Length * 2));
        int size = _chunkCount < GrowingChunks ? 1 << System.Math.Max(FirstChunkBits, FirstChunkBits + _chunkCount - 1) : ChunkSize;
        _chunks[_chunkCount++] = new ActorDataTimestamp<T>[size];
    }

    private static void Locate(int index, out int chunk, out int offset)
    {
        if (index >= ChunkSize)
        {
            chunk = (index >> ChunkBits) + GrowingChunks - 1;
            offset = index & (ChunkSize - 1);
            return;
        }
        int block = index >> FirstChunkBits;
        chunk = block == 0 ? 0 : BitOperations.Log2((uint)block) + 1;
        offset = chunk == 0 ? index : index - (1 << (chunk - 1 + FirstChunkBits));
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<ActorDataTimestamp<T>> IEnumerable<ActorDataTimestamp<T>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the samples in order without an allocation.</summary>
    public struct Enumerator(SampleList<T> list) : IEnumerator<ActorDataTimestamp<T>>
    {
        private int _index = -1;

        public readonly ActorDataTimestamp<T> Current => list.At(_index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < list.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
