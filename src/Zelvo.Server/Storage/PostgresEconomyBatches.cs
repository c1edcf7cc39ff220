using System.Threading.Channels;
using Npgsql;

namespace Zelvo.Server.Storage;

/// <summary>
/// One kind of balance change on PostgreSQL for several players in one statement: the calls waiting when a batch
/// starts go into one statement that runs the kind's function once per call over arrays of the calls' arguments
/// (one round trip, one commit, instead of one each). Several batches run at once on separate connections.
/// <para>
/// A batch names each player (each key) once and runs its calls in key order, so that two batches lock players' rows
/// in the same order and cannot wait on each other; a second call of a player waits for the next batch. A refusal is an
/// answer of the function, not a failure, so it never undoes another call of the batch. When the statement fails
/// (the database reports an error, so nothing of it was kept), each call of the batch runs again on its own and
/// only the call at fault fails. A lone call runs as the plain function call.
/// </para>
/// </summary>
internal sealed class PostgresEconomyBatches<TCall, TKey, TOutcome>(
    Func<TCall, TKey> keyOf,
    IComparer<TKey> order,
    Func<IReadOnlyList<TCall>, Task<TOutcome[]>> runBatch,
    Func<TCall, Task<TOutcome>> runAlone,
    Func<TCall, TCall, bool>? sameShape = null) where TKey : notnull
{
    /// <summary>Batches in flight at once: each one backend running its calls one after another.</summary>
    const int Runners = 8;
    const int MaxBatch = 64;

    sealed class Pending(TCall call)
    {
        public TCall Call { get; } = call;
        public TaskCompletionSource<TOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    readonly Channel<Pending> waiting = Channel.CreateUnbounded<Pending>();
    int runners;

    public Task<TOutcome> RunAsync(TCall call)
    {
        var pending = new Pending(call);
        waiting.Writer.TryWrite(pending);
        for (int n = Volatile.Read(ref runners); n < Runners; n = Volatile.Read(ref runners))
        {
            if (Interlocked.CompareExchange(ref runners, n + 1, n) != n) continue;
            _ = Task.Run(RunnerAsync);
            break;
        }
        return pending.Done.Task;
    }

    async Task RunnerAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var keys = new HashSet<TKey>();
        var later = new List<Pending>();
        while (await waiting.Reader.WaitToReadAsync())
        {
            batch.Clear();
            keys.Clear();
            later.Clear();
            while (batch.Count < MaxBatch && waiting.Reader.TryRead(out var pending))
            {
                if ((batch.Count > 0 && sameShape != null && !sameShape(batch[0].Call, pending.Call)) || !keys.Add(keyOf(pending.Call)))
                    later.Add(pending);
                else batch.Add(pending);
            }
            foreach (var pending in later) waiting.Writer.TryWrite(pending);
            if (batch.Count == 0) continue;
            if (batch.Count == 1) await RunAloneAsync(batch[0]);
            else await RunBatchAsync(batch);
        }
    }

    /// <summary>Lets the runners end once nothing waits any more.</summary>
    public void Complete() => waiting.Writer.TryComplete();

    async Task RunAloneAsync(Pending pending)
    {
        try { pending.Done.TrySetResult(await runAlone(pending.Call)); }
        catch (Exception e) { pending.Done.TrySetException(e); }
    }

    async Task RunBatchAsync(List<Pending> batch)
    {
        batch.Sort((a, b) => order.Compare(keyOf(a.Call), keyOf(b.Call)));
        TOutcome[] outcomes;
        try
        {
            outcomes = await runBatch(batch.ConvertAll(p => p.Call));
            if (outcomes.Length != batch.Count) throw new InvalidOperationException("the batch answered another number of rows than calls");
        }
        catch (PostgresException)
        {
            // The statement was rolled back as a whole: every call runs again alone, so only the one at fault fails.
            await Task.WhenAll(batch.Select(RunAloneAsync));
            return;
        }
        catch (Exception e)
        {
            // The connection broke: the statement may or may not have committed, so nothing runs again.
            foreach (var pending in batch) pending.Done.TrySetException(e);
            return;
        }
        for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(outcomes[i]);
    }

    /// <summary>The rows of a batch statement, one per call in the order of the calls.</summary>
    public static async Task<TOutcome[]> ReadRowsAsync(NpgsqlDataReader reader, int calls, Func<NpgsqlDataReader, TOutcome> read)
    {
        var outcomes = new List<TOutcome>(calls);
        do
        {
            while (await reader.ReadAsync()) outcomes.Add(read(reader));
        } while (await reader.NextResultAsync());
        return outcomes.ToArray();
    }
}
