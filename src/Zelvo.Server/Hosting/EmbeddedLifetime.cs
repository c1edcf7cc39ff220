using Microsoft.Extensions.Hosting;

namespace Zelvo.Server.Hosting;

/// <summary>
/// Leaves the process's signals alone: inside the game, Ctrl+C or a termination belongs to the game,
/// and the stand-alone program handles them itself. The server stops when its owner disposes it.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
