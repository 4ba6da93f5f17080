/*
 * Simulates a kill during saving by counting the calls that change the disk. WriteDurable asks
 * Step directly because its fatal call leaves a partial file, while the other changing calls go
 * through Do, which stops before touching anything. Queries and reads bypass the counter and keep
 * working after the crash, so a test can inspect what was left behind.
 */
using Kiln.App;

namespace Mewpan.Tests.TestSupport;

/// <summary>
/// The real file system, except that the process "dies" at one chosen write step: that step is
/// cut short (a write leaves half its bytes) and every later write fails, as after a kill.
/// </summary>
internal sealed class CrashingSaveFiles(int crashAtStep) : IAppFiles
{
    private readonly IAppFiles _real = AppFiles.Disk;
    private int _step;

    public int Steps => _step;

    public bool Crashed { get; private set; }

    public bool Exists(string path) => _real.Exists(path);

    public bool DirectoryExists(string path) => _real.DirectoryExists(path);

    public string ReadAllText(string path) => _real.ReadAllText(path);

    public void WriteDurable(string path, byte[] bytes)
    {
        if (Step())
        {
            // The length is halved by integer division, so 7 bytes leave 3 and a single byte
            // leaves an empty file.
            _real.WriteDurable(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("killed while writing");
        }
        _real.WriteDurable(path, bytes);
    }

    public void AppendText(string path, string text) => Do(() => _real.AppendText(path, text));

    public long FreeBytes(string path) => _real.FreeBytes(path);

    public void Replace(string source, string destination, string backup) => Do(() => _real.Replace(source, destination, backup));

    public void Move(string source, string destination) => Do(() => _real.Move(source, destination));

    public void Copy(string source, string destination) => Do(() => _real.Copy(source, destination));

    public void MoveFolder(string source, string destination) => Do(() => _real.MoveFolder(source, destination));

    public void Delete(string path) => Do(() => _real.Delete(path));

    private void Do(Action write)
    {
        if (Step())
        {
            throw new IOException("killed before this step");
        }
        write();
    }

    private bool Step()
    {
        if (Crashed)
        {
            throw new IOException("the process is gone");
        }
        // Steps count from zero: with crashAtStep 2 two writes succeed, the third dies and Steps
        // stays at 3. A number that is never reached lets everything through, and Steps then tells
        // how many writes there were.
        if (_step++ == crashAtStep)
        {
            Crashed = true;
            return true;
        }
        return false;
    }
}
