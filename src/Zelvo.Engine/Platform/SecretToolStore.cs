using System.Diagnostics;

namespace Zelvo.Engine;

/// <summary>Secrets in the desktop's Secret Service through the `secret-tool` command (libsecret).</summary>
public sealed class SecretToolStore : ISecretStore
{
    private const string Service = "zelvo";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public string Kind => "secret-service";

    /// <summary>True when secret-tool exists and a stored probe value reads back.</summary>
    public static bool IsUsable()
    {
        if (!OperatingSystem.IsLinux() || FindOnPath("secret-tool") == null) return false;
        try
        {
            var store = new SecretToolStore();
            var probe = Guid.NewGuid().ToString("N");
            store.Set("__probe", probe);
            var ok = store.Get("__probe") == probe;
            store.Delete("__probe");
            return ok;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return false;
        }
    }

    public string? Get(string key)
    {
        var (code, output) = Run(null, "lookup", "service", Service, "key", key);
        return code == 0 ? output : null;
    }

    public void Set(string key, string secret)
    {
        var (code, _) = Run(secret, "store", "--label=Zelvo " + key, "service", Service, "key", key);
        if (code != 0) throw new InvalidOperationException("secret-tool store failed");
    }

    public void Delete(string key) => Run(null, "clear", "service", Service, "key", key);

    private static (int Code, string Output) Run(string? stdin, params string[] args)
    {
        var psi = new ProcessStartInfo("secret-tool")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("secret-tool did not start");
        if (stdin != null) process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("secret-tool timed out");
        }
        return (process.ExitCode, output.Result);
    }

    internal static string? FindOnPath(string command)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, command);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
