/*
 * Hands out the path of a runnable Oche.Desktop program and owns the folder when one had to be
 * made for it. For is the way in, as the constructor is private: it either checks a given folder
 * or runs dotnet publish and blocks until that ends. Dispose must wait until the program is no
 * longer in use, because it deletes a published build.
 */
using System.Diagnostics;

namespace Oche.Bench;

/// <summary>
/// The app compiled ahead of time, as the published Linux build is: a folder given, or one the
/// benchmark publishes into a temporary folder (and removes) with the same switches tools/publish.sh uses.
/// </summary>
public sealed class AotBuild : IDisposable
{
    /// <summary>
    /// The temporary folder to delete on Dispose, or null when the caller gave the folder, which is
    /// then left alone.
    /// </summary>
    private readonly string? made;

    private AotBuild(string program, string? made)
    {
        Program = program;
        this.made = made;
    }

    /// <summary>The program file.</summary>
    public string Program { get; }

    public static AotBuild For(string? folder, Action<string> say)
    {
        if (folder is not null)
        {
            var given = Path.Combine(folder, "Oche.Desktop");
            return File.Exists(given) ? new AotBuild(given, null) : throw new FileNotFoundException("no Oche.Desktop in " + folder);
        }
        var repo = AppContext.BaseDirectory;
        // Climbs until a folder holds Oche.sln. The trailing separator is trimmed because
        // GetDirectoryName would otherwise strip only that; at the root nothing is left, so it
        // returns null and the search throws.
        while (!File.Exists(Path.Combine(repo, "Oche.sln")))
            repo = Path.GetDirectoryName(repo.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("the benchmark runs outside the repository: give --aot FOLDER");
        var output = Directory.CreateTempSubdirectory("oche-bench-aot-").FullName;
        say("compiling the app ahead of time into " + output);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in new[] { "publish", Path.Combine(repo, "src", "Oche.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained", "true", "-p:PublishAot=true", "-p:DebugType=none", "-o", output, "-v", "quiet", "-nologo" })
            start.ArgumentList.Add(arg);
        using var publish = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Drained before the wait: a full pipe would stall dotnet, and WaitForExit would not
        // return.
        var printed = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0)
            throw new InvalidOperationException("the AOT publish failed (it needs clang and zlib1g-dev):\n" + printed);
        return new AotBuild(Path.Combine(output, "Oche.Desktop"), output);
    }

    public void Dispose()
    {
        if (made is not null)
            Directory.Delete(made, recursive: true);
    }
}
