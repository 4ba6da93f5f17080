namespace Kiln.Assets;

/// <summary>Files from a web server; the desktop answers that it is not supported.</summary>
public sealed class WebParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.Web;
}
