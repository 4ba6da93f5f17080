/*
 * Forwards every file operation to the real disk and answers only the free-space query from the
 * delegate given at construction. It keeps no state of its own, so files written through it really
 * exist and stay until someone deletes them.
 */
using Kiln.App;

namespace Mewpan.Tests.TestSupport;

/// <summary>The real disk, except that the volume reports the free space the test asks for (or fails to say).</summary>
internal sealed class FreeSpaceFiles(Func<string, long> free) : IAppFiles
{
    private readonly IAppFiles _real = AppFiles.Disk;

    public bool Exists(string path) => _real.Exists(path);

    public bool DirectoryExists(string path) => _real.DirectoryExists(path);

    public string ReadAllText(string path) => _real.ReadAllText(path);

    public void WriteDurable(string path, byte[] bytes) => _real.WriteDurable(path, bytes);

    public void AppendText(string path, string text) => _real.AppendText(path, text);

    public void Replace(string source, string destination, string backup) => _real.Replace(source, destination, backup);

    public void Move(string source, string destination) => _real.Move(source, destination);

    public void Copy(string source, string destination) => _real.Copy(source, destination);

    public void MoveFolder(string source, string destination) => _real.MoveFolder(source, destination);

    public void Delete(string path) => _real.Delete(path);

    /// <summary>
    /// The delegate runs on every query with the path asked about, so its answer may change between
    /// calls, and an exception it throws reaches the caller.
    /// </summary>
    public long FreeBytes(string path) => free(path);
}
