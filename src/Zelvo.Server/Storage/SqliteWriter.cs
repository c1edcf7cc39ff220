using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Zelvo.Server.Storage;

/// <summary>
/// Every write of this process to the SQLite file, on one connection. The writes waiting when a transaction starts
/// go into it together, and those that arrive while it runs join it up to its size, each in a savepoint of its own
/// (a write that does not commit, or fails, is rolled back to its savepoint alone); all are answered once the
/// transaction has committed. SQLite lets one writer at a time into the file anyway, and each commit waits for the
/// disk; one commit per batch instead of per write lifts the write rate from the disk's flush rate to what the
/// statements cost.
/// </summary>
internal sealed class SqliteWriter(Func<DbConnection> connect) : IAsyncDisposable
{
    const int MaxBatch = 256;
    const string Save = "SAVEPOINT w", Release = "RELEASE w", RollBack = "ROLLBACK TO w";

    abstract class Job
    {
        public Exception? Error;
        /// <summary>Answered as soon as its work has run, before the commit (see <see cref="RunAsync{T}"/>).</summary>
        public bool Early;
        public bool Answered;
        /// <summary>Runs the work; true when it is to be kept.</summary>
        public abstract Task<bool> RunAsync(DbConnection connection, DbTransaction transaction);
        public abstract void Answer();
        public abstract void Fail(Exception error);
    }

    sealed class Job<T>(Func<DbConnection, DbTransaction, Task<(T Value, bool Commit)>> work) : Job
    {
        readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T value = default!;

        public Task<T> Task => done.Task;

        public override async Task<bool> RunAsync(DbConnection connection, DbTransaction transaction)
        {
            (value, bool commit) = await work(connection, transaction);
            return commit;
        }

        public override void Answer()
        {
            Answered = true;
            if (Error != null) done.TrySetException(Error);
            else done.TrySetResult(value);
        }

        public override void Fail(Exception error) => done.TrySetException(error);
    }

    readonly Channel<Job> jobs = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    readonly SqliteCheckpoints checkpoints = new(connect);
    Task? loop;
    readonly Lock starting = new();

    /// <summary>
    /// Runs a write in the next transaction. With <paramref name="beforeCommit"/> it is answered as soon as it has run:
    /// for a count whose loss in a failed commit costs nothing but a few calls more (rate-limit leases), which then
    /// never waits for the disk.
    /// </summary>
    public Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<(T Value, bool Commit)>> work, bool beforeCommit = false)
    {
        var job = new Job<T>(work) { Early = beforeCommit };
        if (!jobs.Writer.TryWrite(job)) throw new ObjectDisposedException(nameof(SqliteWriter));
        if (loop == null)
            lock (starting) loop ??= Task.Run(LoopAsync);
        return job.Task;
    }

    async Task LoopAsync()
    {
        DbConnection? connection = null;
        var batch = new List<Job>(MaxBatch);
        try
        {
            while (await jobs.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && jobs.Reader.TryRead(out var job)) batch.Add(job);
                try
                {
                    if (connection == null)
                    {
                        connection = connect();
                        await connection.OpenAsync();
                        await using (var setting = connection.CreateCommand())
                        {
                            setting.CommandText = SqliteCheckpoints.WriterSetting;
                            await setting.ExecuteNonQueryAsync();
                        }
                    }
                    // IMMEDIATE: the file's write lock is taken at the start, so no statement waits for it halfway.
                    using var transaction = ((SqliteConnection)connection).BeginTransaction(deferred: false);
                    // Writes that arrive while the batch runs join it, up to its size: a commit waits for the disk,
                    // and a write that came a moment too late would wait for this one and then its own.
                    for (int i = 0; i < batch.Count || (batch.Count < MaxBatch && TryTake(batch)); i++)
                    {
                        var job = batch[i];
                        await connection.RunAsync(transaction, Save);
                        bool keep;
                        try { keep = await job.RunAsync(connection, transaction); }
                        catch (Exception e) when (e is not SqliteException { SqliteErrorCode: 5 or 6 or 10 or 13 })
                        {
                            // The write's own fault (busy, locked, disk or full errors end the whole transaction below).
                            job.Error = e;
                            keep = false;
                        }
                        if (!keep) await connection.RunAsync(transaction, RollBack);
                        await connection.RunAsync(transaction, Release);
                        if (job.Early) job.Answer();
                    }
                    transaction.Commit();
                    foreach (var job in batch)
                        if (!job.Answered) job.Answer();
                    checkpoints.Committed();
                }
                catch (Exception e)
                {
                    // Nothing of the batch is kept; each write answers the fault, and the next batch starts afresh.
                    foreach (var job in batch)
                        if (!job.Answered) job.Fail(e);
                    if (connection != null) await CloseAsync(connection);
                    connection = null;
                }
            }
        }
        finally
        {
            if (connection != null) await CloseAsync(connection);
        }
    }

    bool TryTake(List<Job> batch)
    {
        if (!jobs.Reader.TryRead(out var job)) return false;
        batch.Add(job);
        return true;
    }

    static async Task CloseAsync(DbConnection connection)
    {
        WriterCommands.Forget(connection);
        await connection.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        jobs.Writer.TryComplete();
        Task? running;
        lock (starting) running = loop;
        if (running != null) await running;
        await checkpoints.DisposeAsync();
    }
}
