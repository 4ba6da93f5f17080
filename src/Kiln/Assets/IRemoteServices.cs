namespace Kiln.Assets;

/// <summary>Answers where a remote file of a package lies on the update server.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);

    string GetRemoteFallbackURL(string fileName);
}
