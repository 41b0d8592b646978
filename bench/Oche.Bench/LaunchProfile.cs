using System.Text.Json;

namespace Oche.Bench;

/// <summary>
/// The environment that <c>dotnet run --project src/Oche.Desktop</c> gives the app: its launch profile's
/// (Properties/launchSettings.json, copied beside the benchmark), the first profile that runs the project.
/// </summary>
public static class LaunchProfile
{
    public const string FileName = "Oche.Desktop.launchSettings.json";

    public static IReadOnlyDictionary<string, string> Environment(string benchFolder)
    {
        var path = Path.Combine(benchFolder, FileName);
        if (!File.Exists(path))
            throw new FileNotFoundException("the app's launch profile is not beside the benchmark", path);
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var profile in document.RootElement.GetProperty("profiles").EnumerateObject())
        {
            if (!profile.Value.TryGetProperty("commandName", out var command) || command.GetString() != "Project")
                continue;
            var environment = new Dictionary<string, string>();
            if (profile.Value.TryGetProperty("environmentVariables", out var variables))
                foreach (var variable in variables.EnumerateObject())
                    environment[variable.Name] = variable.Value.GetString() ?? "";
            return environment;
        }
        return new Dictionary<string, string>();
    }
}
