using System.Runtime.InteropServices;
using Raylib_cs;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The library's batch of 2D drawing (the overlay's panels, texts and marks), made here rather than
/// left to the library so its pending draw calls can be counted before the frame ends: one for each
/// change of texture (the shapes' and each font's).
/// </summary>
internal sealed unsafe class CountedBatch
{
    // As many quads as the library's own batch holds on the desktop.
    private const int Elements = 8192;

    private RenderBatch* _batch;

    public void Load()
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, Elements);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Hands drawing back to the library's own batch and frees this one.</summary>
    public void Unload()
    {
        if (_batch is null)
        {
            return;
        }

        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }

    /// <summary>Draw calls the batch will make when it is next drawn (at the end of the frame).</summary>
    public int Pending
    {
        get
        {
            if (_batch is null)
            {
                return 0;
            }

            var n = 0;
            for (var i = 0; i < _batch->DrawCounter; i++)
            {
                n += _batch->Draws[i].VertexCount > 0 ? 1 : 0;
            }

            return n;
        }
    }
}
