namespace Mewpan;

// The boot reads the save file on a worker while the packages, the UI and the tables load; the
// record stage takes that read if it is done, else reads the file itself. Only the reading and
// parsing move: every check on the folder, every log line and every repair stay at the stage.
public sealed partial class DataManager
{
    private sealed record ReadAheadResult(IAppFiles Files, string Path, int Generation, FileRead Read);

    private ReadAheadResult? _read_ahead;

    // Bumped by every save: a read taken before it no longer shows the file.
    private int _generation;

    /// <summary>
    /// Starts reading the save file on a worker for the next <see cref="LoadData"/>; the task ends
    /// with the read. Nothing waits for it: a stage that comes first reads the file itself.
    /// </summary>
    public Task ReadAhead() => Task.Run(PrepareReadAhead());

    /// <summary>The read-ahead's work, its inputs taken here on the main thread.</summary>
    internal Action PrepareReadAhead()
    {
        var files = Files;
        string path = save_path;
        int generation = Volatile.Read(ref _generation);
        return () =>
        {
            // A missing file or a folder in its place is the stage's to find out.
            if (files.Exists(path))
            {
                Volatile.Write(ref _read_ahead, new ReadAheadResult(files, path, generation, ReadFile(files, path)));
            }
        };
    }

    private FileRead? TakeReadAhead(string path)
    {
        var ahead = Interlocked.Exchange(ref _read_ahead, null);
        if (ahead is null || ahead.Path != path || !ReferenceEquals(ahead.Files, Files) || ahead.Generation != Volatile.Read(ref _generation))
        {
            return null;
        }
        return ahead.Read;
    }

    private void DropReadAhead()
    {
        Interlocked.Increment(ref _generation);
        Volatile.Write(ref _read_ahead, null);
    }
}

/// <summary>One file read for the record: its text (null when it could not be read) and the record parsed from it, or why not.</summary>
internal sealed record FileRead(string? Text, string Problem, PlayerData? Record);
