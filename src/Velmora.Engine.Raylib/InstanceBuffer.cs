using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>A frame's instances, gathered on the CPU and uploaded to one GL buffer in one go before the draws.</summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private InstanceData[] _items = new InstanceData[256];
    private uint _buffer;
    private int _capacity;

    public int Count { get; private set; }

    /// <summary>The GL buffer the last <see cref="Upload"/> filled.</summary>
    public uint Id => _buffer;

    public void Clear() => Count = 0;

    public ref InstanceData Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
        }

        return ref _items[Count++];
    }

    public ref InstanceData this[int index] => ref _items[index];

    /// <summary>Grows the room to at least a number of instances, keeping what is there.</summary>
    public void Reserve(int count)
    {
        if (count > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(count, _items.Length * 2));
        }
    }

    /// <summary>Sets the count directly, after filling slots through the indexer.</summary>
    public void SetCount(int count) => Count = count;

    /// <summary>Sends all instances to the GPU; the buffer grows (and is made again) when they no longer fit.</summary>
    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        fixed (InstanceData* data = _items)
        {
            if (Count > _capacity)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }

                _capacity = Math.Max(Count, _items.Length);
                _buffer = Rlgl.LoadVertexBuffer(null, _capacity * InstanceData.Size, true);
            }

            Rlgl.UpdateVertexBuffer(_buffer, data, Count * InstanceData.Size, 0);
        }
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
    }
}
