namespace App;

/// <summary>
/// The files and folders a run writes its results into (pictures, figures), checked before the
/// run starts: a run that would end without its output says so at once instead.
/// </summary>
public static class OutputPaths
{
    /// <summary>Why the run's outputs cannot be written, or null when they can.</summary>
    public static string Problem(Options o)
    {
        return File("--screenshot", o.Screenshot) ?? File("--bench-out", o.BenchOut)
            ?? Folder("--tour", o.TourDir) ?? Folder("--autopilot-shots", o.ShotsDir)
            ?? Folder("--sound-check", o.SoundCheckDir) ?? Folder("--write-icons", o.IconsDir);
    }

    /// <summary>Why <paramref name="path"/> cannot be written as a file (its folder is made when missing), or null.</summary>
    public static string File(string option, string path)
    {
        if (path == null) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path}: not a usable file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"{option} {path}: that is a folder, not a file";
        var dir = Path.GetDirectoryName(full);
        if (dir != null && Folder(option, dir) is string why) return why;
        if (System.IO.File.Exists(full))
        {
            try { using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{option} {path}: the file cannot be written ({e.Message})";
            }
        }
        return null;
    }

    /// <summary>Why files cannot be written into <paramref name="path"/> (made when missing), or null.</summary>
    public static string Folder(string option, string path)
    {
        if (path == null) return null;
        try
        {
            var full = Path.GetFullPath(path);
            if (System.IO.File.Exists(full)) return $"{option} {path}: that is a file, not a folder";
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".stuntline-write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path}: nothing can be written there ({e.Message})";
        }
    }
}
