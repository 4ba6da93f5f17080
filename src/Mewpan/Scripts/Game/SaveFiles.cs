/*
 * Passes each call straight to System.IO and fixes how clashes end: Move replaces an existing
 * destination, while Copy throws if one is there.
 */
namespace Mewpan;

/// <summary>The real file system behind <see cref="DataManager"/>.</summary>
internal sealed class SaveFiles : ISaveFiles
{
    public bool Exists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path);

    public void WriteDurable(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        // A plain flush only hands the bytes to the operating system; this one also asks for them
        // to reach the disk before the method returns.
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Copy(string source, string destination) => File.Copy(source, destination, overwrite: false);

    public void MoveFolder(string source, string destination) => Directory.Move(source, destination);

    public void Delete(string path) => File.Delete(path);
}
