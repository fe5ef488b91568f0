/*
 * Checks which folder DataFolder picks for the game's data and what happens when that folder is
 * made. Choose gets its inputs as arguments, with a function standing for the environment, so the
 * order of candidates is tested without touching the real variables. Resolve and StorePath work on
 * the disk, inside a TempFolder, including a folder that cannot be created.
 */
namespace Canopy.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// Building on the platform's own root makes the candidates absolute on Windows and Unix alike.
    /// This matters because a relative XDG_DATA_HOME or HOME is passed over.
    /// </summary>
    private static readonly string Root = Path.GetPathRoot(Path.GetTempPath())!;
    private static readonly string CommandLine = Path.Combine(Root, "cmd");
    private static readonly string FromVariable = Path.Combine(Root, "env");
    private static readonly string AppData = Path.Combine(Root, "appdata");
    private static readonly string Xdg = Path.Combine(Root, "xdg");
    private static readonly string Home = Path.Combine(Root, "home");

    /// <summary>
    /// Each group of rows takes away the strongest candidate left. Blank or empty text counts as
    /// not given. The command line and the variable name the folder itself, while the other sources
    /// get a Canopy folder inside them.
    /// </summary>
    public static TheoryData<string?, string?, string, string?, string?, string> Cases() => new()
    {
        // command line, CANOPY_DATA_DIR, local app data, XDG_DATA_HOME, HOME => folder
        { CommandLine, FromVariable, AppData, Xdg, Home, CommandLine },
        { null, FromVariable, AppData, Xdg, Home, FromVariable },
        { "  ", FromVariable, AppData, Xdg, Home, FromVariable },
        { null, null, AppData, Xdg, Home, Path.Combine(AppData, "Canopy") },
        { null, "", AppData, Xdg, Home, Path.Combine(AppData, "Canopy") },
        { null, null, "", Xdg, Home, Path.Combine(Xdg, "Canopy") },
        { null, null, "", "relative/xdg", Home, Path.Combine(Home, ".local", "share", "Canopy") },
        { null, null, "", null, Home, Path.Combine(Home, ".local", "share", "Canopy") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_command_line_wins_then_the_variable_then_the_user_data_folder(
        string? commandLine, string? variable, string localAppData, string? xdg, string? home, string expected)
    {
        string? Environment(string name) => name switch
        {
            DataFolder.EnvironmentVariable => variable,
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, DataFolder.Choose(commandLine, Environment, localAppData));
    }

    /// <summary>
    /// A relative or blank HOME counts as none, and then the user database is asked. Without an
    /// answer there the result is null, not a folder made up from the working directory.
    /// </summary>
    public static TheoryData<string?, string?, string?> Homeless() => new()
    {
        // HOME, the user database's home => folder (null: the game refuses to guess)
        { null, Home, Path.Combine(Home, ".local", "share", "Canopy") },
        { "relative/home", Home, Path.Combine(Home, ".local", "share", "Canopy") },
        { null, null, null },
        { "  ", null, null },
    };

    [Theory]
    [MemberData(nameof(Homeless))]
    public void Without_a_home_in_the_environment_the_user_database_names_it_else_there_is_no_folder(string? home, string? fromDatabase, string? expected)
    {
        string? Environment(string name) => name == "HOME" ? home : null;

        // Local app data is empty and XDG_DATA_HOME unset, which leaves only the home folder to
        // decide.
        Assert.Equal(expected, DataFolder.Choose(null, Environment, "", () => fromDatabase));
    }

    [Fact]
    public void The_user_database_knows_the_home_of_the_user_running_the_tests()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? home = UnixFile.HomeFromUserDatabase();
        Assert.NotNull(home);
        Assert.True(Directory.Exists(home), $"'{home}' is no folder");
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        string? chosen = DataFolder.Choose("saves", _ => null, "");
        Assert.Equal(Path.Combine(System.Environment.CurrentDirectory, "saves"), chosen);
    }

    [Fact]
    public void Resolving_creates_the_folder_and_the_store_file_goes_inside()
    {
        using var temp = new TempFolder();
        // Two levels are missing, so Resolve has to create the parent as well.
        string wanted = Path.Combine(temp.Path, "nested", "data");

        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
        Assert.Equal(Path.Combine(wanted, "canopy-store.txt"), DataFolder.StorePath(wanted));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_reported_and_the_store_still_works_in_memory()
    {
        using var temp = new TempFolder();
        string blocker = temp.File("file");
        File.WriteAllText(blocker, "");
        // The parent is a regular file, which cannot contain a folder, so creation fails whatever
        // rights the user has.
        string wanted = Path.Combine(blocker, "data");

        using var cap = new LogCapture();
        string path = DataFolder.StorePath(wanted);
        Assert.Single(cap.Errors, e => e.Message.Contains(wanted));

        var store = new KeyValueFile(path);
        store.Load();
        store.SetInt("audio", 0);
        Assert.False(store.Save());
        // The default asked for is 1, so getting 0 proves that the value set above is still in
        // memory although Save returned false.
        Assert.Equal(0, store.GetInt("audio", 1));
    }
}
