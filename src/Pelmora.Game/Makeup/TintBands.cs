using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>
/// Spreads the tint of a large face over several cores in bands of rows. The calling worker takes bands
/// itself, so the pass finishes even when no other pool thread is free; helpers that start late find nothing
/// left and leave. The objects are pooled (the last participant out returns one), so a compose allocates
/// nothing here once warm.
/// </summary>
internal sealed class TintBands : IThreadPoolWorkItem
{
    private const int MinRowsPerBand = 16;
    private static readonly Stack<TintBands> Pool = new();

    private readonly ManualResetEventSlim _done = new(false);
    private Color32[]? _face;
    private Color32[]? _mask;
    private Color32[]? _result;
    private TintTables? _tables;
    private int _width;
    private int _rowsPerBand;
    private int _rows;
    private int _bandCount;
    private int _next;
    private int _pendingBands;
    private int _participants;
    private Exception? _failure;

    public static void Run(Color32[] face, Color32[] mask, Color32[] result, TintTables tables, int width, int height)
    {
        TintBands? job;
        lock (Pool) job = Pool.Count > 0 ? Pool.Pop() : null;
        job ??= new TintBands();

        var cores = Environment.ProcessorCount;
        var bands = System.Math.Clamp(height / MinRowsPerBand, 1, cores * 2);
        job._face = face;
        job._mask = mask;
        job._result = result;
        job._tables = tables;
        job._width = width;
        job._rows = height;
        job._rowsPerBand = (height + bands - 1) / bands;
        job._bandCount = (height + job._rowsPerBand - 1) / job._rowsPerBand;
        job._next = 0;
        job._failure = null;
        job._pendingBands = job._bandCount;
        var helpers = System.Math.Min(job._bandCount, cores) - 1;
        job._participants = helpers + 1;
        job._done.Reset();
        for (var h = 0; h < helpers; h++) ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);

        job.TakeBands();
        job._done.Wait();
        var failure = job._failure;
        job.Leave();
        if (failure is not null) throw new AggregateException("a tint band failed", failure);
    }

    void IThreadPoolWorkItem.Execute()
    {
        TakeBands();
        Leave();
    }

    private void TakeBands()
    {
        int band;
        while ((band = Interlocked.Increment(ref _next) - 1) < _bandCount)
        {
            try
            {
                var start = band * _rowsPerBand * _width;
                var end = System.Math.Min(_rows, (band + 1) * _rowsPerBand) * _width;
                FastMakeupPasses.TintRange(_face!, _mask!, _result!, _tables!, start, end);
            }
            catch (Exception e)
            {
                _failure ??= e;
            }
            finally
            {
                if (Interlocked.Decrement(ref _pendingBands) == 0) _done.Set();
            }
        }
    }

    private void Leave()
    {
        if (Interlocked.Decrement(ref _participants) != 0) return;
        _face = _mask = _result = null;
        _tables = null;
        lock (Pool) Pool.Push(this);
    }
}
