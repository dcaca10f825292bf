/*
 * Checks which source DataFolder.Resolve takes its path from when an empty or blank command line
 * value and an empty variable count as not given. The variable belongs to the whole process, so
 * the test saves it and puts it back in a finally block, even when an assert fails.
 */
namespace Undertow.Platform.Tests;

[Collection("Environment")]
public sealed class DataFolderTests
{
    [Theory]
    [InlineData("given", null, "command line")]
    [InlineData("given", "from-env", "command line")]
    [InlineData(null, "from-env", "environment")]
    [InlineData("", "from-env", "environment")]
    [InlineData("  ", null, "default")]
    [InlineData(null, "", "default")]
    public void The_command_line_wins_then_the_environment_then_local_application_data(string? commandLine, string? environment, string expected)
    {
        var saved = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        using var envFolder = new TempFolder();
        try
        {
            // Null and empty pass through unchanged: Path.Combine throws on null, and joined with
            // an empty name it returns the folder itself, which would count as given.
            var env = environment is null or "" ? environment : Path.Combine(envFolder.Path, environment);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, env);

            var resolved = DataFolder.Resolve(commandLine);

            var want = expected switch
            {
                "command line" => Path.GetFullPath(commandLine!),
                "environment" => env!,
                _ => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Undertow"),
            };
            Assert.Equal(want, resolved);
            Assert.True(Path.IsPathRooted(resolved));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, saved);
        }
    }
}
