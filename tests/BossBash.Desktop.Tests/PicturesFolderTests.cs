namespace BossBash.Desktop.Tests;

public sealed class PicturesFolderTests
{
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/p/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/shots\"\n", "/data/shots")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/p/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/dir\"\n", "/home/p/Pictures")]
    [InlineData(null, "/home/p/Pictures")]
    public void The_pictures_folder_comes_from_the_user_dirs_file_else_home_pictures(string? file, string expected)
    {
        string config = Path.Combine(Path.GetTempPath(), $"bossbash-xdg-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(config);
        try
        {
            if (file != null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), file);
            string? Env(string name) => name switch { "HOME" => "/home/p", "XDG_CONFIG_HOME" => config, _ => null };
            Assert.Equal(expected, PicturesFolder.Resolve(Env, "/ignored"));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    [Fact]
    public void A_screenshot_name_carries_the_moment_it_was_taken()
    {
        string path = PicturesFolder.NewScreenshotPath(new DateTime(2026, 12, 24, 9, 5, 7));
        Assert.EndsWith("BossBash-20261224-090507.png", path, StringComparison.Ordinal);
    }
}
