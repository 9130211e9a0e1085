/*
 * Prepares timing, the JIT profile and an invariant culture for all threads before CommandLine
 * parses the arguments and supplies the exit code.
 */
using System.CommandLine;
using System.Globalization;

namespace Game.App;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupPhases.Begin();
        JitProfile.Enable();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var cli = new CommandLine();
        return cli.Run(args);
    }
}
