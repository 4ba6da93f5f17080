namespace Kiln.App;

/// <summary>
/// The file operations the game makes on its data folder: reads, durable writes, atomic replaces,
/// appends and the volume's free space. <see cref="AppFiles.Current"/> is the disk; tests put a
/// stand-in there to cut a save short, fill the disk or watch what is written.
/// </summary>
public interface IAppFiles
{
    bool Exists(string path);

    bool DirectoryExists(string path);

    string ReadAllText(string path);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk.</summary>
    void WriteDurable(string path, byte[] bytes);

    /// <summary>Adds text to the end of a file, creating it (and its folder) when missing.</summary>
    void AppendText(string path, string text);

    /// <summary>Atomically puts <paramref name="source"/> in place of <paramref name="destination"/>, which becomes <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Atomically renames, replacing <paramref name="destination"/> if it exists.</summary>
    void Move(string source, string destination);

    void Copy(string source, string destination);

    void MoveFolder(string source, string destination);

    void Delete(string path);

    /// <summary>Free bytes on the volume holding <paramref name="path"/>; throws like the platform when it cannot tell.</summary>
    long FreeBytes(string path);
}
