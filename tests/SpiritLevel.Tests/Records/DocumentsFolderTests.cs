/*
 * Checks which folder DocumentsFolder.Find returns for different contents of the user-dirs file.
 * Most tests put something at the UserDirs path in a temp folder, call Find() and compare the
 * result with a path, where Home is the answer for a file that gives no usable folder. The last
 * test goes through a whole TestApp instead and counts how often the app asks for the folder.
 */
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

    /// <summary>
    /// Only XDG_CONFIG_HOME is answered and other variables read as unset, so the environment of
    /// the machine running the tests cannot decide the result.
    /// </summary>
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

        // The tilde in an expected value stands for Home. A bare tilde is therefore the result
        // both for "$HOME" itself and for a line that is not accepted, such as one without quotes.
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
        // Opening a FIFO for reading blocks until somebody opens it for writing. If Find() is
        // still stuck after 30 seconds, the watchdog opens the write end to let it go on, and
        // released turns the hang into a failed assert.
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
            // Set has to come before Join, or Join would sit out the watchdog's full 30 seconds.
            // Being in finally, it also ends the thread when Find() throws.
            done.Set();
            watchdog.Join();
        }

        Assert.False(released, "reading the documents folder blocked on the FIFO");
        Assert.Equal(Home, found);
    }

    [Fact]
    public void A_user_dirs_file_beyond_the_size_of_any_real_one_is_not_read()
    {
        // The valid line comes first, so a reader that took only the beginning of the 2 MiB file
        // would find /srv/docs and fail the test.
        File.WriteAllText(UserDirs, "XDG_DOCUMENTS_DIR=\"/srv/docs\"\n" + new string('#', 2 * 1024 * 1024));

        Assert.Equal(Home, Find());
    }

    [Fact]
    public void The_documents_folder_is_looked_for_when_an_export_first_asks_for_it_and_only_then()
    {
        int looks = 0;
        using var app = new Support.TestApp(new System.Numerics.Vector3(0, -1, 0), findDocuments: () => { looks++; return folder.File("docs"); }).Boot(40);
        Assert.Equal(0, looks);

        app.Roll(2f);
        app.Press(RecordsFixture.RecordButton);
        app.Press(RecordsFixture.ListButton);
        app.Press(RecordsFixture.Window + "/ExportButton");
        app.Press(RecordsFixture.Window + "/ExportButton");

        // Two exports but one look: the second press reuses the folder found by the first, and
        // both files land in it.
        Assert.Equal(1, looks);
        Assert.Equal(2, Directory.GetFiles(folder.File("docs"), "spirit-level-records-*.csv").Length);
    }
}
