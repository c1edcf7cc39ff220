using System.Data.Common;

namespace Zelvo.Server.Storage;

/// <summary>
/// Checkpoints of the SQLite file's write-ahead log on a connection and thread of their own. Left to SQLite, the
/// commit that fills the log copies it into the file and waits for the disk twice more, on the writer's thread,
/// while every waiting write waits with it (about a seventh of the writer's commit time under load). Here a
/// passive checkpoint runs shortly after commits, next to the writer; the writer's own checkpoint stays as a
/// backstop at a log ten times the usual size, should these fall behind.
/// </summary>
internal sealed class SqliteCheckpoints(Func<DbConnection> connect) : IAsyncDisposable
{
    public const string WriterSetting = "PRAGMA wal_autocheckpoint = 10000";
    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    readonly CancellationTokenSource stop = new();
    readonly SemaphoreSlim committed = new(0, 1);
    readonly Lock starting = new();
    Task? loop;

    /// <summary>Called after each commit of the writer.</summary>
    public void Committed()
    {
        if (loop == null)
            lock (starting) loop ??= Task.Factory.StartNew(LoopAsync, TaskCreationOptions.LongRunning).Unwrap();
        if (committed.CurrentCount == 0)
        {
            try { committed.Release(); }
            catch (SemaphoreFullException) { /* already signalled */ }
        }
    }

    async Task LoopAsync()
    {
        DbConnection? connection = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await committed.WaitAsync(stop.Token);
                await Task.Delay(Pause, stop.Token);
                try
                {
                    if (connection == null)
                    {
                        connection = connect();
                        await connection.OpenAsync();
                    }
                    await using var checkpoint = connection.CreateCommand();
                    checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    await checkpoint.ExecuteNonQueryAsync();
                }
                catch (DbException)
                {
                    // The writer's own checkpoint covers for a failed one; the next commit tries again afresh.
                    if (connection != null) await connection.DisposeAsync();
                    connection = null;
                }
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            if (connection != null) await connection.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        Task? running;
        lock (starting) running = loop;
        if (running != null) await running;
        stop.Dispose();
    }
}
