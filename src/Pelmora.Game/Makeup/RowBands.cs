/*
 * Runs one tint or layer pass as a numbered set of row bands that the caller and its pool helpers
 * claim from a shared counter. Tint and Layer rent a job, fill in its inputs and call Run, which
 * queues the helpers, works alongside them and waits for the last band. Two counts end a job:
 * _pendingBands tells the caller that the pixels are finished, while _participants tells when
 * nobody touches the object any more and it may be reused.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>
/// Spreads one pass over several cores in bands of rows. The calling worker takes bands itself, so the pass
/// finishes even when no other pool thread is free; helpers that start late find nothing left and leave. The
/// objects are pooled (the last participant out returns one), so a compose allocates nothing here once warm.
/// </summary>
internal sealed class RowBands : IThreadPoolWorkItem
{
    private static readonly Stack<RowBands> Pool = new();

    private readonly ManualResetEventSlim _done = new(false);

    // What the bands run: a tint over rows of the face, or a layer over rows of its visible part.
    private bool _isLayer;
    private Color32[]? _face;
    private Color32[]? _mask;
    private Color32[]? _result;
    private TintTables? _tables;
    private Color32[]? _layer;
    private int _faceWidth, _faceHeight, _layerWidth, _layerHeight, _startX, _startY, _x0, _x1;

    /// <summary>
    /// Written by Run before the helpers are queued; afterwards only _next, _pendingBands,
    /// _participants and _failure change while bands run.
    /// </summary>
    private int _firstRow;
    private int _rows;
    private int _rowsPerBand;
    private int _bandCount;
    private int _next;
    private int _pendingBands;
    private int _participants;
    private Exception? _failure;

    public static void Tint(Color32[] face, Color32[] mask, Color32[] result, TintTables tables, int width, int height, int minRowsPerBand)
    {
        var job = Rent();
        job._isLayer = false;
        job._face = face;
        job._mask = mask;
        job._result = result;
        job._tables = tables;
        job._faceWidth = width;
        job.Run(0, height, minRowsPerBand);
    }

    public static void Layer(Color32[] face, int faceWidth, int faceHeight, Color32[] layer, int layerWidth, int layerHeight,
        int startX, int startY, int x0, int x1, int y0, int y1, int minRowsPerBand)
    {
        var job = Rent();
        job._isLayer = true;
        job._face = face;
        job._layer = layer;
        (job._faceWidth, job._faceHeight, job._layerWidth, job._layerHeight) = (faceWidth, faceHeight, layerWidth, layerHeight);
        (job._startX, job._startY, job._x0, job._x1) = (startX, startY, x0, x1);
        // The row range is y0 up to but not including y1, in the layer's own bottom-up rows.
        job.Run(y0, y1 - y0, minRowsPerBand);
    }

    void IThreadPoolWorkItem.Execute()
    {
        TakeBands();
        Leave();
    }

    private static RowBands Rent()
    {
        lock (Pool) return Pool.Count > 0 ? Pool.Pop() : new RowBands();
    }

    private void Run(int firstRow, int rows, int minRowsPerBand)
    {
        var cores = Environment.ProcessorCount;
        var bands = System.Math.Clamp(rows / System.Math.Max(1, minRowsPerBand), 1, cores);
        _firstRow = firstRow;
        _rows = rows;
        // Both divisions round up, so rows must be above 0. With 10 rows, a minimum of 1 and 6
        // cores, 6 bands are asked for; each gets 15 / 6 = 2 rows, and 11 / 2 = 5 bands then cover
        // them all, leaving no empty sixth.
        _rowsPerBand = (rows + bands - 1) / bands;
        _bandCount = (rows + _rowsPerBand - 1) / _rowsPerBand;
        _next = 0;
        _failure = null;
        _pendingBands = _bandCount;
        var helpers = _bandCount - 1;
        // Counts the caller too, and must be set before the first helper is queued, because a
        // helper may run and leave at once.
        _participants = helpers + 1;
        _done.Reset();
        for (var h = 0; h < helpers; h++) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

        TakeBands();
        // The caller can run out of bands while helpers are still working on theirs.
        _done.Wait();
        // Read before Leave, after which another caller may rent this object and clear the field.
        var failure = _failure;
        Leave();
        if (failure is not null) throw new AggregateException("a band of the makeup pass failed", failure);
    }

    private void TakeBands()
    {
        int band;
        // The increment hands each band number to one thread; a number at or past _bandCount means
        // nothing is left.
        while ((band = Interlocked.Increment(ref _next) - 1) < _bandCount)
        {
            try
            {
                var start = _firstRow + band * _rowsPerBand;
                var end = _firstRow + System.Math.Min(_rows, (band + 1) * _rowsPerBand);
                if (_isLayer) FastMakeupPasses.LayerRows(_face!, _faceWidth, _faceHeight, _layer!, _layerWidth, _layerHeight, _startX, _startY, _x0, _x1, start, end);
                else FastMakeupPasses.TintRange(_face!, _mask!, _result!, _tables!, start * _faceWidth, end * _faceWidth);
            }
            catch (Exception e)
            {
                _failure ??= e;
            }
            finally
            {
                // Counted down even after an exception, or the caller would wait forever.
                if (Interlocked.Decrement(ref _pendingBands) == 0) _done.Set();
            }
        }
    }

    private void Leave()
    {
        // A helper that starts after the caller has returned still holds its place here, so the
        // job cannot be rented again under it.
        if (Interlocked.Decrement(ref _participants) != 0) return;
        // Cleared before pushing, so that a pooled job does not keep the pixel arrays alive.
        _face = _mask = _result = _layer = null;
        _tables = null;
        lock (Pool) Pool.Push(this);
    }
}
