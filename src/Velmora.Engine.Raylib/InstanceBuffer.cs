using Raylib_cs;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>A frame's instances, laid out for the scene shader on the CPU and uploaded to one GL buffer in one go before the draws.</summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private InstanceData[] _items = new InstanceData[256];
    private uint _buffer;
    private int _capacity;

    public int Count { get; private set; }

    /// <summary>The GL buffer the last <see cref="Upload"/> filled.</summary>
    public uint Id => _buffer;

    /// <summary>Sends a frame's instances to the GPU, in their order; the buffer grows (and is made again) when they no longer fit.</summary>
    public void Upload(ReadOnlySpan<DrawInstance> instances)
    {
        Count = instances.Length;
        if (Count > _items.Length)
        {
            _items = new InstanceData[Math.Max(Count, _items.Length * 2)];
        }

        for (int i = 0; i < instances.Length; i++)
        {
            ref readonly DrawInstance d = ref instances[i];
            _items[i] = InstanceData.Of(d.Model, d.Color);
        }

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
