namespace Zelvo.Engine;

public enum LogLevel
{
    Info,
    Warn,
    Error,
}

/// <summary>
/// One small logger: lines go to stderr and to a rolling file "Logs/zelvo.log" in the persistent
/// data folder (rolled at <see cref="MaxFileBytes"/>, keeping <see cref="KeptFiles"/> old files).
/// Never pass secrets to it.
/// </summary>
public static class Log
{
    private static readonly object gate = new();

    public static long MaxFileBytes { get; set; } = 1024 * 1024;
    public static int KeptFiles { get; set; } = 3;
    public static bool ConsoleEnabled { get; set; } = true;
    public static bool FileEnabled { get; set; } = true;
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line written (tests and the in-game console listen here).</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warn, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The current log file path.</summary>
    public static string FilePath => Path.Combine(AppFolders.PersistentDataPath, "Logs", "zelvo.log");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level.ToString().ToUpperInvariant()}] {message}";
        lock (gate)
        {
            if (ConsoleEnabled)
            {
                try { Console.Error.WriteLine(line); }
                catch (IOException) { }
            }
            if (FileEnabled) AppendToFile(line);
        }
        try { Written?.Invoke(level, message); }
        catch (Exception) { /* a listener must not break logging */ }
    }

    private static void AppendToFile(string line)
    {
        try
        {
            var path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= MaxFileBytes) Roll(path);
            File.AppendAllText(path, line + Environment.NewLine);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void Roll(string path)
    {
        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i + 1}", overwrite: true);
        }
        if (KeptFiles >= 1) File.Move(path, path + ".1", overwrite: true);
        else File.Delete(path);
        var oldest = $"{path}.{KeptFiles + 1}";
        if (File.Exists(oldest)) File.Delete(oldest);
    }
}
