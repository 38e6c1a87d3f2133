/*
 * Checks how unusable cipher settings are reported, first on BuildSettings alone and then through
 * a whole start of the game. The theory calls CipherProblem directly and compares its text, with
 * null meaning that nothing is wrong. The start-up test copies the install folder through
 * CopyFolder, spoils the copy's key and expects HeadlessHost to throw before a save file exists.
 */
using System.Text.Json.Nodes;
using StripSort.Content;
using StripSort.Engine.Hosting;
using StripSort.Testing;

namespace StripSort.Tests.Content;

public sealed class BuildSettingsTests
{
    private const string Key = "0123456789abcdef0123456789ABCDEF";
    private const string Vector = "fedcba9876543210";

    /// <summary>
    /// Characters outside ASCII are reported ahead of a wrong length: the key ending in é has 31
    /// characters, yet the expected text speaks of other characters and not of 31. The vector
    /// ending in two é has the right count of 16 and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData(Key, Vector, null)]
    [InlineData("0123456789abcdef0123456789ABCDE", Vector, "\"cipherKey\" must be 32 ASCII characters, not 31")]
    [InlineData(Key + "x", Vector, "\"cipherKey\" must be 32 ASCII characters, not 33")]
    [InlineData("0123456789abcdef0123456789ABCDé", Vector, "\"cipherKey\" must be 32 ASCII characters, and it holds other characters")]
    [InlineData("", Vector, "\"cipherKey\" is missing")]
    [InlineData(Key, "fedcba987654321", "\"cipherVector\" must be 16 ASCII characters, not 15")]
    [InlineData(Key, "fedcba98765432\u00e9\u00e9", "\"cipherVector\" must be 16 ASCII characters, and it holds other characters")]
    [InlineData(Key, "", "\"cipherVector\" is missing")]
    public void A_cipher_key_or_vector_that_cannot_work_is_named_without_its_value(string key, string vector, string? expected)
    {
        var problem = new BuildSettings { cipherKey = key, cipherVector = vector }.CipherProblem();

        if (expected == null) Assert.Null(problem);
        else
        {
            Assert.NotNull(problem);
            Assert.StartsWith("content/build-settings.json: ", problem);
            Assert.Contains(expected, problem);
            // Any string contains the empty one, so an empty key has to be left out of this
            // search.
            if (key.Length > 0) Assert.DoesNotContain(key, problem);
        }
    }

    [Fact]
    public void The_game_does_not_start_with_a_cipher_key_that_cannot_work()
    {
        var install = Directory.CreateTempSubdirectory("stripsort-install-").FullName;
        try
        {
            CopyFolder(GameHarness.InstallFolder, install);
            var settingsPath = Path.Combine(install, BuildSettings.FileName);
            var settings = JsonNode.Parse(File.ReadAllText(settingsPath))!;
            settings["cipherKey"] = "too short";
            File.WriteAllText(settingsPath, settings.ToJsonString());
            var data = Directory.CreateTempSubdirectory("stripsort-data-").FullName;

            // Dispose matters when no exception comes: the host is then shut down before
            // Assert.Throws reports the failure.
            var e = Assert.Throws<BuildSettingsException>(() => new HeadlessHost(
                new RuntimeOptions { dataFolder = data, installFolder = install }, GameBootstrap.BuildScene, new FixedTextMetrics()).Dispose());

            Assert.Equal("content/build-settings.json: \"cipherKey\" must be 32 ASCII characters, not 9", e.Message);
            Assert.False(File.Exists(Path.Combine(data, "PlayerData.save")));
        }
        finally { Directory.Delete(install, recursive: true); }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
