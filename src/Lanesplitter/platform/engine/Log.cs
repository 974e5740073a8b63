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
    // The last line written to the file and standard output (for counting repeats), and a buffer the
    // formatted lines are built in: a line nobody else reads makes no string.
    char[] lastWritten = new char[128], scratch = new char[128], fileLine = new char[160];
    int lastLength = -1;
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

    public void CloseFile() { FlushRepeats(); lastLength = -1; file?.Dispose(); file = null; }

    public void Info(string text) => Write(LogType.Log, text, "");
    public void Warning(string text) => Write(LogType.Warning, text, "");
    public void Error(string text) => Write(LogType.Error, text, "");

    public void Exception(Exception e, Component? where)
    {
        string at = where == null ? "" : $" (in {where.GetType().Name} on '{where.gameObject.name}')";
        Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}{at}", e.StackTrace ?? "");
    }

    /// <summary>
    /// Writes <paramref name="prefix"/> followed by <paramref name="value"/>, the same text as
    /// <c>prefix + value.ToString(format, provider)</c>. The line is built in a kept buffer and becomes a string
    /// only if the memory log or a listener takes it.
    /// </summary>
    public void Info<T>(string prefix, T value, string? format = null, IFormatProvider? provider = null) where T : ISpanFormattable
    {
        int n;
        while (true)
        {
            if (prefix.Length <= scratch.Length && value.TryFormat(scratch.AsSpan(prefix.Length), out n, format, provider)) break;
            scratch = new char[Math.Max(scratch.Length * 2, prefix.Length + 64)];
        }
        prefix.CopyTo(scratch);
        Write(LogType.Log, scratch.AsSpan(0, prefix.Length + n));
    }

    /// <summary>Writes <c>first + second</c>, built like <see cref="Info{T}"/>.</summary>
    public void Info(string first, string second)
    {
        if (first.Length + second.Length > scratch.Length) scratch = new char[(first.Length + second.Length) * 2];
        first.CopyTo(scratch);
        second.CopyTo(scratch.AsSpan(first.Length));
        Write(LogType.Log, scratch.AsSpan(0, first.Length + second.Length));
    }

    public void Write(LogType type, string text, string stack)
    {
        Tally(type);
        if (KeepLines) Keep(type, text);
        if (ToStdout || file != null) ToOutputs(type, text);
        Notify(type, text, stack);
    }

    void Write(LogType type, ReadOnlySpan<char> text)
    {
        if (KeepLines || MessageReceived != null) { Write(type, new string(text), ""); return; }
        Tally(type);
        if (ToStdout || file != null) ToOutputs(type, text);
    }

    void Tally(LogType type)
    {
        if (type is LogType.Error or LogType.Exception) ErrorCount++;
        else if (type == LogType.Warning) WarningCount++;
    }

    void Keep(LogType type, string text)
    {
        if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, MaxKeptLines / 2);
        lines.Add((type, text));
    }

    void ToOutputs(LogType type, ReadOnlySpan<char> text)
    {
        if (type == lastType && lastLength >= 0 && text.SequenceEqual(lastWritten.AsSpan(0, lastLength))) { repeats++; return; }
        FlushRepeats();
        if (text.Length > lastWritten.Length) lastWritten = new char[text.Length * 2];
        text.CopyTo(lastWritten);
        lastLength = text.Length;
        lastType = type;
        Emit(type, text);
    }

    void Notify(LogType type, string text, string stack)
    {
        // A handler that logs must not recurse into itself forever.
        if (inHandler || MessageReceived == null) return;
        inHandler = true;
        try { MessageReceived(text, stack, type); }
        finally { inHandler = false; }
    }

    void Emit(LogType type, ReadOnlySpan<char> text)
    {
        string prefix = Prefix(type);
        if (ToStdout)
        {
            var o = Console.Out;
            lock (o) { o.Write(prefix); o.WriteLine(text); }
        }
        if (file != null)
        {
            // "HH:mm:ss.fff ", the prefix and the text, put together in one buffer and written at once.
            int need = 24 + prefix.Length + text.Length;
            if (need > fileLine.Length) fileLine = new char[need * 2];
            var line = fileLine.AsSpan();
            DateTime.Now.TryFormat(line, out int n, "HH:mm:ss.fff");
            line[n++] = ' ';
            prefix.CopyTo(line[n..]); n += prefix.Length;
            text.CopyTo(line[n..]); n += text.Length;
            try { file.WriteLine(line[..n]); }
            catch (IOException) { file = null; }
        }
    }

    /// <summary>Writes the count of a run of identical lines that has just ended.</summary>
    void FlushRepeats()
    {
        if (repeats == 0) return;
        Span<char> note = stackalloc char[64];
        note.TryWrite($"(the line above {repeats} more time{(repeats == 1 ? "" : "s")})", out int n);
        Emit(lastType, note[..n]);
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
    /// <summary>The line <c>prefix + value.ToString(format, provider)</c>, built without a string where no one keeps it.</summary>
    public static void Log<T>(string prefix, T value, string? format = null, IFormatProvider? provider = null) where T : ISpanFormattable
        => L.Info(prefix, value, format, provider);
    public static void Log(string first, string? second) => L.Info(first, second ?? "");
}
