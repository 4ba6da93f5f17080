namespace Mewpan;

/// <summary>The file steps a save is made of, so tests can cut a save short at any one of them.</summary>
internal interface ISaveFiles
{
    bool Exists(string path);

    bool DirectoryExists(string path);

    string ReadAllText(string path);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk.</summary>
    void WriteDurable(string path, byte[] bytes);

    /// <summary>Atomically puts <paramref name="source"/> in place of <paramref name="destination"/>, which becomes <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Atomically renames, replacing <paramref name="destination"/> if it exists.</summary>
    void Move(string source, string destination);

    void Copy(string source, string destination);

    void MoveFolder(string source, string destination);

    void Delete(string path);
}
