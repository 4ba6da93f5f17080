/*
 * GameHost.Run returns these; setup failures, from script parsing to opening the surface, share
 * BadArguments.
 */
namespace Kiln.Hosting;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Crash = 1;
    public const int BadArguments = 2;
    public const int ExpectationFailed = 3;
}
