namespace Lanesplitter.Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>
/// The engine's log: every line goes to the log-message event (the on-screen console listens),
/// to an optional file and standard output, and is kept in memory for tests (the newest
/// <see cref="MaxKeptLines"/>). Some of the game's lines come every frame ("inc" while steering), so the
/// file and standard output write a run of identical lines once, with a count.
/// </summary>
public sealed class Log
{
    /// <summary>Where lines go when no runtime is current (a store opened before the host, say).</summary>
    public static readonly Log Fallback = new() { KeepLines = false };

    public event Action<string, string, LogType>? MessageReceived;

    public bool KeepLines = true;
    public int MaxKeptLines = 50_000;
    public bool ToStdout;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    readonly List<(LogType type, string text)> lines = new();
    TextWriter? file;
    bool inHandler;
    string? lastWritten;
    LogType lastType;
    int repeats;

    public IReadOnlyList<(LogType type, string text)> Lines => lines;

    /// <summary>Appends every line to this file as well; a folder that can't be written is reported and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var s = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(s) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogType.Warning, $"Log file '{path}' can't be written ({e.Message}); logging to memory only.", "");
        }
    }

    public void CloseFile() { FlushRepeats(); lastWritten = null; file?.Dispose(); file = null; }

    public void Info(string text) => Write(LogType.Log, text, "");
    public void Warning(string text) => Write(LogType.Warning, text, "");
    public void Error(string text) => Write(LogType.Error, text, "");

    public void Exception(Exception e, Component? where)
    {
        string at = where == null ? "" : $" (in {where.GetType().Name} on '{where.gameObject.name}')";
        Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}{at}", e.StackTrace ?? "");
    }

    public void Write(LogType type, string text, string stack)
    {
        if (type is LogType.Error or LogType.Exception) ErrorCount++;
        else if (type == LogType.Warning) WarningCount++;
        if (KeepLines)
        {
            if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, MaxKeptLines / 2);
            lines.Add((type, text));
        }
        if (ToStdout || file != null)
        {
            if (text == lastWritten && type == lastType) repeats++;
            else
            {
                FlushRepeats();
                lastWritten = text; lastType = type;
                Emit(type, text);
            }
        }
        // A handler that logs must not recurse into itself forever.
        if (inHandler || MessageReceived == null) return;
        inHandler = true;
        try { MessageReceived(text, stack, type); }
        finally { inHandler = false; }
    }

    void Emit(LogType type, string text)
    {
        if (ToStdout) Console.WriteLine(Prefix(type) + text);
        if (file != null)
        {
            try { file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Prefix(type)}{text}"); }
            catch (IOException) { file = null; }
        }
    }

    /// <summary>Writes the count of a run of identical lines that has just ended.</summary>
    void FlushRepeats()
    {
        if (repeats == 0) return;
        Emit(lastType, $"(the line above {repeats} more time{(repeats == 1 ? "" : "s")})");
        repeats = 0;
    }

    static string Prefix(LogType t) => t switch
    {
        LogType.Warning => "[warn] ",
        LogType.Error => "[error] ",
        LogType.Exception => "[exception] ",
        _ => "",
    };

    public bool Contains(string text) => lines.Exists(l => l.text == text);
    public int Count(string text) => lines.FindAll(l => l.text == text).Count;
    public void ClearLines() => lines.Clear();
}

/// <summary>Class-wide logging as the game's components write it.</summary>
public static class Debug
{
    static Engine.Log L => Runtime.Current?.Log ?? Engine.Log.Fallback;
    public static void Log(object? message) => L.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => L.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => L.Error(message?.ToString() ?? "Null");
}
