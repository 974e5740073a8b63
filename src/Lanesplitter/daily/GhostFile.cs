namespace Lanesplitter.Daily;

using System.Globalization;
using System.Numerics;
using System.Text;
using Lanesplitter.Engine;

/// <summary>
/// The best ride of a day on disk, "daily/2026-12-24.ride": a header (format version, date, seed, code,
/// distance, rate, sample count), one line per sample (x y z and the rotation's four parts), and an end
/// line with a checksum of everything above it. Written whole with the game's safe write; a file that
/// does not read back exactly is set aside, never half-used.
/// </summary>
public static class GhostFile
{
    public const string Magic = "lanesplitter-ghost";
    public const int Version = 1;
    public const string Extension = ".ride";
    /// <summary>Days a ghost is kept after its own.</summary>
    public const int KeepDays = 7;
    /// <summary>Bigger than any file this game writes (twenty minutes of samples): a bigger one is not ours.</summary>
    const long MaxBytes = 8L << 20;

    public static string PathFor(string folder, DateOnly date) => Path.Combine(folder, DailyRide.DateText(date) + Extension);

    // ------------------------------------------------------------ writing

    public static byte[] Compose(DailyRide ride, GhostTrack track)
    {
        var sb = new StringBuilder(128 + track.Count * 64);
        var ci = CultureInfo.InvariantCulture;
        sb.Append(Magic).Append(' ').Append(Version.ToString(ci)).Append('\n');
        sb.Append("date ").Append(ride.DateString).Append('\n');
        sb.Append("seed ").Append(ride.Seed.ToString(ci)).Append('\n');
        sb.Append("code ").Append(ride.Code).Append('\n');
        sb.Append("distance ").Append(track.Distance.ToString(ci)).Append('\n');
        sb.Append("rate ").Append(GhostTrack.Rate.ToString(ci)).Append('\n');
        sb.Append("samples ").Append(track.Count.ToString(ci)).Append('\n');
        for (int i = 0; i < track.Count; i++)
        {
            var p = track.Position(i);
            var q = track.Rotation(i);
            sb.Append(F(p.X)).Append(' ').Append(F(p.Y)).Append(' ').Append(F(p.Z)).Append(' ')
              .Append(F(q.X)).Append(' ').Append(F(q.Y)).Append(' ').Append(F(q.Z)).Append(' ').Append(F(q.W)).Append('\n');
        }
        string body = sb.ToString();
        return Encoding.UTF8.GetBytes(body + "end " + Checksum(body) + "\n");
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    internal static string Checksum(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the day's best; false, with a log line, when the disk refused (the old best stays).</summary>
    public static bool Write(string folder, DailyRide ride, GhostTrack track, Log log)
    {
        string path = PathFor(folder, ride.Date);
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(path, Compose(ride, track));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Daily ghost '{path}' couldn't be saved ({e.Message.TrimEnd('.', ' ')}); the previous best is kept.");
            return false;
        }
    }

    // ------------------------------------------------------------ reading

    /// <summary>
    /// The day's ghost, or null: none yet, or a file that does not read as this day's ride, which is then
    /// set aside as "NAME.corrupt-STAMP" with a log line, so the ride goes on without a ghost.
    /// </summary>
    public static GhostTrack? Load(string folder, DailyRide ride, Log log)
    {
        string path = PathFor(folder, ride.Date);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes) { SetAside(path, $"it is {info.Length} bytes, more than any ghost", log); return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Daily ghost '{path}' can't be read ({e.Message.TrimEnd('.', ' ')}); riding without a ghost.");
            return null;
        }
        var track = Parse(bytes, ride, out string problem);
        if (track == null) SetAside(path, problem, log);
        return track;
    }

    /// <summary>Reads a ghost of <paramref name="ride"/>; null with the reason for anything else.</summary>
    public static GhostTrack? Parse(byte[] bytes, DailyRide ride, out string problem)
    {
        problem = "";
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { problem = "it is not text"; return null; }
        int endAt = text.LastIndexOf("end ", StringComparison.Ordinal);
        if (endAt < 0 || (endAt > 0 && text[endAt - 1] != '\n')) { problem = "it has no end line (cut short?)"; return null; }
        string body = text[..endAt];
        string sum = text[(endAt + 4)..].TrimEnd('\n');
        if (sum != Checksum(body)) { problem = "its checksum does not match (damaged or edited)"; return null; }

        var lines = body.Split('\n');
        int n = 0;
        string Next() => n < lines.Length ? lines[n++] : "";
        var ci = CultureInfo.InvariantCulture;
        string head = Next();
        if (head != Magic + " " + Version.ToString(ci))
        {
            problem = head.StartsWith(Magic + " ", StringComparison.Ordinal) ? $"it is of another format version ({head[(Magic.Length + 1)..]})" : "it is not a ghost file";
            return null;
        }
        if (!Field(Next(), "date", out string date) || date != ride.DateString) { problem = $"it is for another day ({date})"; return null; }
        if (!Field(Next(), "seed", out string seed) || seed != ride.Seed.ToString(ci)) { problem = $"it was ridden on another seed ({seed})"; return null; }
        if (!Field(Next(), "code", out _)) { problem = "its code line is missing"; return null; }
        if (!Field(Next(), "distance", out string dist) || !int.TryParse(dist, NumberStyles.None, ci, out int distance)) { problem = $"its distance '{dist}' is not a whole number"; return null; }
        if (!Field(Next(), "rate", out string rate) || rate != GhostTrack.Rate.ToString(ci)) { problem = $"its sample rate '{rate}' is not {GhostTrack.Rate}"; return null; }
        if (!Field(Next(), "samples", out string count) || !int.TryParse(count, NumberStyles.None, ci, out int samples) || samples > GhostTrack.MaxSamples)
        { problem = $"its sample count '{count}' is not a whole number up to {GhostTrack.MaxSamples}"; return null; }
        // The body ends with a newline: one empty part after the samples.
        if (lines.Length != n + samples + 1) { problem = $"it holds {lines.Length - n - 1} samples, not {samples}"; return null; }

        var track = new GhostTrack(Math.Max(1, samples)) { Distance = distance };
        Span<float> v = stackalloc float[7];
        for (int i = 0; i < samples; i++)
        {
            var parts = lines[n + i].Split(' ');
            if (parts.Length != 7) { problem = $"sample {i + 1} has {parts.Length} numbers, not 7"; return null; }
            for (int k = 0; k < 7; k++)
                if (!float.TryParse(parts[k], NumberStyles.Float, ci, out v[k]) || !float.IsFinite(v[k]))
                { problem = $"sample {i + 1} holds '{parts[k]}', not a finite number"; return null; }
            var q = new Quaternion(v[3], v[4], v[5], v[6]);
            float len = q.Length();
            if (len < 0.5f || len > 1.5f) { problem = $"sample {i + 1} holds no rotation"; return null; }
            track.Add(new Vector3(v[0], v[1], v[2]), Quaternion.Normalize(q));
        }
        return track;
    }

    static bool Field(string line, string key, out string value)
    {
        value = "";
        if (!line.StartsWith(key + " ", StringComparison.Ordinal)) { value = line.Length > 40 ? line[..40] : line; return false; }
        value = line[(key.Length + 1)..];
        return true;
    }

    static void SetAside(string path, string problem, Log log)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int k = 1; File.Exists(aside); k++) aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + k;
        try
        {
            File.Move(path, aside);
            log.Warning($"Daily ghost '{path}' can't be read ({problem}); it was kept as '{aside}'. Riding without a ghost.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Daily ghost '{path}' can't be read ({problem}) and couldn't be set aside ({e.Message.TrimEnd('.', ' ')}). Riding without a ghost.");
        }
    }

    // ------------------------------------------------------------ pruning

    /// <summary>
    /// Deletes the ghosts (and their set-aside copies and left temporary files) of days more than
    /// <see cref="KeepDays"/> before <paramref name="today"/>; returns how many went. Files not named
    /// by a date are left alone.
    /// </summary>
    public static int Prune(string folder, DateOnly today, Log log)
    {
        if (!Directory.Exists(folder)) return 0;
        var oldest = today.AddDays(-KeepDays);
        int removed = 0;
        string[] names;
        try { names = Directory.GetFiles(folder, "*" + Extension + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Daily ghosts in '{folder}' can't be listed ({e.Message.TrimEnd('.', ' ')}); none pruned.");
            return 0;
        }
        foreach (var file in names)
        {
            string name = Path.GetFileName(file);
            if (name.Length < 10 + Extension.Length || string.CompareOrdinal(name, 10, Extension, 0, Extension.Length) != 0) continue;
            if (!DateOnly.TryParseExact(name.AsSpan(0, 10), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) continue;
            if (day >= oldest) continue;
            try { File.Delete(file); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Old daily ghost '{file}' couldn't be deleted ({e.Message.TrimEnd('.', ' ')}).");
            }
        }
        if (removed > 0) log.Info($"Daily: {removed} ghost file(s) older than a week pruned.");
        return removed;
    }
}
