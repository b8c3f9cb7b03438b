using SpiritLevel.Desktop;
using SpiritLevel.Tests.Sensors;

namespace SpiritLevel.Tests.Records;

/// <summary>
/// The documents folder from the user-dirs file, read as xdg-user-dirs writes and reads it, and with the checks every
/// outside file gets: a FIFO or device in its place, or a file beyond any user-dirs file's size, is not read.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DocumentsFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Home => folder.File("home");

    private string UserDirs => folder.File(DocumentsFolder.UserDirsFile);

    private string Find() =>
        DocumentsFolder.Find(name => name == "XDG_CONFIG_HOME" ? folder.Path : null, Home);

    [Theory]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Docs\"", "~/Docs")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOMEX/Docs\"", "~")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME\"", "~")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/\"", "~")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/My \\\"Docs\\\"\"", "~/My \"Docs\"")]
    [InlineData("XDG_DOCUMENTS_DIR=\"/srv/a\\\\b\"", "/srv/a\\b")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Docs\" # the one I use", "~/Docs")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/a$HOME\"", "~/a$HOME")]
    [InlineData("  XDG_DOCUMENTS_DIR = \"/srv/docs\"", "/srv/docs")]
    [InlineData("# XDG_DOCUMENTS_DIR=\"/srv/docs\"", "~")]
    [InlineData("XDG_DOCUMENTS_DIR=/srv/docs", "~")]
    [InlineData("XDG_DOCUMENTS_DIR=\"Docs\"", "~")]
    [InlineData("XDG_DOCUMENTS_DIRS=\"/srv/docs\"", "~")]
    [InlineData("XDG_DOCUMENTS_DIR=\"/srv/unclosed", "~")]
    public void A_user_dirs_line_is_read_as_the_format_says(string line, string expected)
    {
        File.WriteAllLines(UserDirs, ["# written by xdg-user-dirs-update", line]);

        Assert.Equal(expected.Replace("~", Home), Find());
    }

    [Fact]
    public void The_last_documents_line_counts()
    {
        File.WriteAllLines(UserDirs, ["XDG_DOCUMENTS_DIR=\"/srv/old\"", "XDG_DOCUMENTS_DIR=\"/srv/new\""]);

        Assert.Equal("/srv/new", Find());
    }

    [Fact]
    public void A_fifo_at_the_user_dirs_file_is_not_opened()
    {
        Support.SystemTools.MakeFifo(UserDirs);
        var done = new ManualResetEventSlim();
        bool released = false;
        var watchdog = new Thread(() =>
        {
            if (done.Wait(TimeSpan.FromSeconds(30))) return;
            released = true;
            using var writer = new FileStream(UserDirs, FileMode.Open, FileAccess.Write);
        }) { IsBackground = true };
        watchdog.Start();
        string found;
        try
        {
            found = Find();
        }
        finally
        {
            done.Set();
            watchdog.Join();
        }

        Assert.False(released, "reading the documents folder blocked on the FIFO");
        Assert.Equal(Home, found);
    }

    [Fact]
    public void A_user_dirs_file_beyond_the_size_of_any_real_one_is_not_read()
    {
        File.WriteAllText(UserDirs, "XDG_DOCUMENTS_DIR=\"/srv/docs\"\n" + new string('#', 2 * 1024 * 1024));

        Assert.Equal(Home, Find());
    }
}
