using Wondertrail.App.Commands;

namespace Wondertrail.App.Tests;

/// <summary>Run as a child process by the save stress test: <c>dotnet Wondertrail.App.Tests.dll stress DIR</c>.</summary>
public static class SavesStressMain
{
    public static int Main(string[] args) => SavesCommand.Run(args, Console.Out);
}
