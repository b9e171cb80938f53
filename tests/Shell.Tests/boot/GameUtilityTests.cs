/*
 * Checks the file helpers of GameUtility on real folders: writing, reading, deleting, copying,
 * renaming, listing and path conversion. Tests that touch files first open a scope with InFolders,
 * which makes the temporary folder the persistent one and a sibling folder the shipped one until
 * it is disposed. The Safe helpers report failure by returning false or null and logging one error
 * line, which the tests read through Log.Capture. The listing and folder-creating helpers throw
 * UnauthorizedAccessException for a refused place instead.
 */
using System.Text;
using GameShell.Engine.Platform;

namespace GameShell.Tests.boot;

public class GameUtilityTests : IDisposable
{
    private readonly TempFolder _temp = new();

    // The helpers stay inside the game's folders: the temporary folder is the persistent one here.
    private IDisposable InFolders() => AppPaths.UseScoped(AppPaths.CreateDefault(_temp.Path, Shipped));

    // Shipped content beside the data folder, not inside it.
    private string Shipped => _temp.Path + "-shipped";

    // A folder of the test's own outside both, the target of the refused writes and deletes.
    private string Outside => _temp.Path + "-outside";

    public void Dispose()
    {
        _temp.Dispose();
        // These two are siblings of the temporary folder, so disposing that does not remove them.
        // Few tests create them, hence the check.
        foreach (var folder in (string[])[Shipped, Outside])
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // A path below a regular file: no user, root included, can create it.
    private string Unwritable(string name)
    {
        // The returned path still lies inside the persistent folder, so an operation on it is not
        // refused for its place but fails in the file system, where `blocker` is a file and not a
        // folder.
        File.WriteAllText(_temp.Combine("blocker"), "");
        return _temp.Combine("blocker", name);
    }

    [Fact]
    public void SafeWritersCreateMissingFoldersAndReplaceReadOnlyFiles()
    {
        using var folders = InFolders();
        // Neither `AssetBundles` nor `deep` exists yet, so the writer has to create both levels.
        string bytesFile = _temp.Combine("AssetBundles", "deep", "ui.assetbundle");
        Assert.True(GameUtility.SafeWriteAllBytes(bytesFile, [1, 2, 3]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(bytesFile));

        // The second write must get past the flag, and the file it leaves no longer carries it.
        File.SetAttributes(bytesFile, FileAttributes.ReadOnly);
        Assert.True(GameUtility.SafeWriteAllBytes(bytesFile, [9]));
        Assert.Equal([9], File.ReadAllBytes(bytesFile));
        Assert.False(File.GetAttributes(bytesFile).HasFlag(FileAttributes.ReadOnly));
        Assert.Equal([bytesFile], Directory.GetFiles(_temp.Combine("AssetBundles", "deep"))); // no temporary left
    }

    [Fact]
    public void TextWritersUseUtf8WithoutAByteOrderMarkAndALineBreakAfterEachLine()
    {
        using var folders = InFolders();
        string lines = _temp.Combine("lines.txt"), text = _temp.Combine("text.txt");
        Assert.True(GameUtility.SafeWriteAllLines(lines, ["资源", "b"]));
        Assert.True(GameUtility.SafeWriteAllText(text, "资源"));

        string nl = Environment.NewLine;
        // Raw bytes are compared because reading the file as text would swallow a byte order mark.
        // The line writer ends the last line with a break too, while the text writer adds nothing.
        Assert.Equal(Encoding.UTF8.GetBytes($"资源{nl}b{nl}"), File.ReadAllBytes(lines));
        Assert.Equal(Encoding.UTF8.GetBytes("资源"), File.ReadAllBytes(text));
        Assert.Equal(["资源", "b"], GameUtility.SafeReadAllLines(lines)!);
        Assert.Equal("资源", GameUtility.SafeReadAllText(text));
    }

    [Theory]
    [InlineData("SafeWriteAllBytes")]
    [InlineData("SafeWriteAllLines")]
    [InlineData("SafeWriteAllText")]
    public void WriteIntoAnUnwritableFolderFailsWithOneErrorLine(string operation)
    {
        using var folders = InFolders();
        string path = Unwritable("x.bytes");
        using var log = Log.Capture();

        bool written = operation switch
        {
            "SafeWriteAllBytes" => GameUtility.SafeWriteAllBytes(path, [1]),
            "SafeWriteAllLines" => GameUtility.SafeWriteAllLines(path, ["a"]),
            _ => GameUtility.SafeWriteAllText(path, "a"),
        };

        Assert.False(written);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        // Just the start is compared: what follows is the system's own message, which differs
        // between platforms and languages.
        Assert.StartsWith($"{operation} failed! path = {path} with err = ", entry.Message);
        Assert.DoesNotContain(" at ", entry.Message); // message only, no stack trace
    }

    [Fact]
    public void FailedWriteLeavesThePreviousContentWhole()
    {
        using var folders = InFolders();
        string path = _temp.Combine("ui.assetbundle");
        File.WriteAllBytes(path, [1, 2, 3]);
        // New content goes to `path + ".tmp"` before it replaces the target. A folder of that name
        // makes this first step fail, so the bytes 1, 2, 3 are never touched.
        Directory.CreateDirectory(path + ".tmp"); // the new content has nowhere to go
        using var log = Log.Capture();

        Assert.False(GameUtility.SafeWriteAllBytes(path, [4, 5]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.True(log.Contains(LogLevel.Error, "SafeWriteAllBytes failed!"));
    }

    [Fact]
    public void EmptyOrMissingPathsGiveTheirFixedResultsWithoutLogging()
    {
        using var folders = InFolders();
        using var log = Log.Capture();
        string missing = _temp.Combine("missing.bin");

        // The fixed results follow the kind of operation: a write fails, a read gives null, and a
        // delete succeeds because nothing is left to remove.
        Assert.False(GameUtility.SafeWriteAllBytes("", [1]));
        Assert.False(GameUtility.SafeWriteAllText(null!, "a"));
        Assert.Null(GameUtility.SafeReadAllBytes(""));
        Assert.Null(GameUtility.SafeReadAllBytes(missing));
        Assert.Null(GameUtility.SafeReadAllLines(missing));
        Assert.Null(GameUtility.SafeReadAllText(missing));
        Assert.True(GameUtility.SafeDeleteFile(""));
        Assert.True(GameUtility.SafeDeleteFile(missing));
        Assert.True(GameUtility.SafeDeleteDir(""));
        Assert.True(GameUtility.SafeDeleteDir(_temp.Combine("no-folder")));
        Assert.True(GameUtility.SafeClearDir(""));
        Assert.False(GameUtility.SafeRenameFile("", "b"));
        // A missing source counts as success for a rename but as failure for a copy, though
        // neither creates `b`, as the last assertion confirms. An empty name fails in both.
        Assert.True(GameUtility.SafeRenameFile(missing, _temp.Combine("b")));
        Assert.False(GameUtility.SafeCopyFile("", "b"));
        Assert.False(GameUtility.SafeCopyFile(missing, _temp.Combine("b")));
        // Both overloads, by extension list and by pattern, give null for an empty folder name,
        // not an empty array.
        Assert.Null(GameUtility.GetSpecifyFilesInFolder("", [".png"], false));
        Assert.Null(GameUtility.GetSpecifyFilesInFolder("", "*.png"));

        Assert.Empty(log.Lines);
        Assert.False(File.Exists(_temp.Combine("b")));
    }

    [Fact]
    public void ReadOnlyFilesAreDeletedRenamedAndCopiedOver()
    {
        using var folders = InFolders();
        string a = _temp.Combine("a.bin"), b = _temp.Combine("sub", "b.bin"), c = _temp.Combine("c.bin");
        File.WriteAllBytes(a, [1]);
        Directory.CreateDirectory(_temp.Combine("sub"));
        File.WriteAllBytes(b, [2]);
        File.SetAttributes(a, FileAttributes.ReadOnly);
        File.SetAttributes(b, FileAttributes.ReadOnly);

        // The target exists and is read-only, which a plain File.Copy with overwriting refuses, so
        // the helper has to deal with the flag itself.
        Assert.True(GameUtility.SafeCopyFile(a, b));
        Assert.Equal([1], File.ReadAllBytes(b));
        // `a` was marked read-only as well, so the rename, and then the delete of what it became,
        // must cope with such a file.
        Assert.True(GameUtility.SafeRenameFile(a, c));
        Assert.False(File.Exists(a));
        Assert.True(GameUtility.SafeDeleteFile(c));
        Assert.False(File.Exists(c));
    }

    [Fact]
    public void CopyCreatesTheTargetFolder()
    {
        using var folders = InFolders();
        string from = _temp.Combine("a.bin");
        File.WriteAllBytes(from, [7]);
        // Both `x` and `y` are missing, so more than one level has to be created before the copy.
        Assert.True(GameUtility.SafeCopyFile(from, _temp.Combine("x", "y", "a.bin")));
        Assert.Equal([7], File.ReadAllBytes(_temp.Combine("x", "y", "a.bin")));
    }

    [Fact]
    public void RenameOntoAnExistingFileFailsAndLogsTheSource()
    {
        using var folders = InFolders();
        string a = _temp.Combine("a.bin"), b = _temp.Combine("b.bin");
        File.WriteAllBytes(a, [1]);
        File.WriteAllBytes(b, [2]);
        using var log = Log.Capture();

        Assert.False(GameUtility.SafeRenameFile(a, b));
        // A rename does not overwrite, unlike SafeCopyFile: the target keeps its 2. The logged
        // path is the source, not the file in the way.
        Assert.Equal([2], File.ReadAllBytes(b));
        Assert.StartsWith($"SafeRenameFile failed! path = {a} with err: ", Assert.Single(log.Lines));
    }

    [Fact]
    public void CopyIntoAnUnwritableFolderLogsBothPaths()
    {
        using var folders = InFolders();
        string from = _temp.Combine("a.bin"), to = Unwritable("a.bin");
        File.WriteAllBytes(from, [1]);
        using var log = Log.Capture();

        Assert.False(GameUtility.SafeCopyFile(from, to));
        // The prefix is compared letter by letter, `formFile` included, so a change to the
        // helper's message must be made here too.
        Assert.StartsWith($"SafeCopyFile failed! formFile = {from}, toFile = {to}, with err = ", Assert.Single(log.Lines));
    }

    [Fact]
    public void ClearDirEmptiesAFolderTreeWithReadOnlyFilesOrCreatesAMissingOne()
    {
        using var folders = InFolders();
        string root = _temp.Combine("AssetBundles");
        Directory.CreateDirectory(Path.Combine(root, "a", "b"));
        File.WriteAllBytes(Path.Combine(root, "a", "b", "x.bin"), [1]);
        // The read-only file sits two levels down, so clearing has to handle flags throughout the
        // tree and not just in the top folder.
        File.SetAttributes(Path.Combine(root, "a", "b", "x.bin"), FileAttributes.ReadOnly);

        Assert.True(GameUtility.SafeClearDir(root));
        // The folder itself remains; its content is gone.
        Assert.Empty(Directory.GetFileSystemEntries(root));

        string missing = _temp.Combine("new");
        // Clearing a missing folder creates it, so after a true result the caller has an empty
        // folder in either case.
        Assert.True(GameUtility.SafeClearDir(missing));
        Assert.True(Directory.Exists(missing));
    }

    [Fact]
    public void DeletingAFolderRemovesLinksWithoutEmptyingWhatTheyPointTo()
    {
        using var folders = InFolders();
        string outside = _temp.Combine("outside");
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(outside, "keep.bin"), [1]);
        string root = _temp.Combine("cache");
        Directory.CreateDirectory(root);
        // The link's target lies beside `cache`, not in it. A recursive delete that followed the
        // link would take `keep.bin` with it; the link itself must go, or `cache` could not be
        // removed.
        Directory.CreateSymbolicLink(Path.Combine(root, "link"), outside);

        Assert.True(GameUtility.SafeDeleteDir(root));

        Assert.False(Directory.Exists(root));
        Assert.True(File.Exists(Path.Combine(outside, "keep.bin")));
    }

    [Fact]
    public void DeleteDirOfAFileLogsTheFailure()
    {
        using var folders = InFolders();
        using var log = Log.Capture();
        string path = Unwritable("sub");
        Assert.True(GameUtility.SafeDeleteDir(path)); // below a file: no such folder, nothing to do
        Assert.Empty(log.Lines);

        // Clearing the same path has to create the folder, which the file above it prevents, so
        // here the call fails and logs where the delete had nothing to do.
        Assert.False(GameUtility.SafeClearDir(path));
        Assert.StartsWith($"SafeClearDir failed! path = {path} with err = ", Assert.Single(log.Lines));
    }

    private string[] MakeTree()
    {
        // The names cover an upper-case extension, a file without one, and two levels of
        // sub-folders. They use forward slashes, the form that Relative gives back, so they can be
        // compared directly.
        string[] files = ["a.png", "b.PNG", "c.txt", "sub/d.png", "sub/deeper/e.jpg", "sub/f"];
        foreach (string file in files)
        {
            string path = _temp.Combine("tree", file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "");
        }
        return files;
    }

    /// <summary>
    /// Listings come in no fixed order and with the platform's separators, so results are made
    /// relative to `tree`, given forward slashes and sorted by ordinal value before comparing.
    /// </summary>
    private string[] Relative(string[]? found) =>
        found!.Select(f => Path.GetRelativePath(_temp.Combine("tree"), f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// `b.PNG` is found by ".png" because the file's extension is lowered before the comparison.
    /// With `exclude` true the result is the rest: six files less the three with ".png" leave
    /// three. An empty extension selects files that have none, here `sub/f`.
    /// </summary>
    [Theory]
    [InlineData(new[] { ".png" }, false, new[] { "a.png", "b.PNG", "sub/d.png" })]
    [InlineData(new[] { ".png" }, true, new[] { "c.txt", "sub/deeper/e.jpg", "sub/f" })]
    [InlineData(new[] { ".png", ".jpg" }, false, new[] { "a.png", "b.PNG", "sub/d.png", "sub/deeper/e.jpg" })]
    [InlineData(new[] { "" }, false, new[] { "sub/f" })]
    [InlineData(new[] { "PNG" }, false, new string[0])] // extensions are lower case with their dot
    public void ExtensionFilterLooksInEverySubFolder(string[] extensions, bool exclude, string[] expected)
    {
        using var folders = InFolders();
        MakeTree();
        Assert.Equal(expected, Relative(GameUtility.GetSpecifyFilesInFolder(_temp.Combine("tree"), extensions, exclude)));
    }

    [Fact]
    public void ListingsWithoutFilterOrByPatternCoverEverySubFolder()
    {
        using var folders = InFolders();
        string[] files = MakeTree();
        Assert.Equal(files.Order(StringComparer.Ordinal), Relative(GameUtility.GetAllFilesInFolder(_temp.Combine("tree"))));
        // The pattern takes one character before ".png". It leaves out `b.PNG`, so it respects
        // case, unlike the extension filter.
        Assert.Equal(["a.png", "sub/d.png"], Relative(GameUtility.GetSpecifyFilesInFolder(_temp.Combine("tree"), "?.png")));
        // The listed folders do not include `tree` itself.
        Assert.Equal(["sub", "sub/deeper"], Relative(GameUtility.GetAllDirsInFolder(_temp.Combine("tree"))));
    }

    /// <summary>
    /// A dot in a folder name does not count, so `dir.v2/readme` has no extension, and `a.tar.gz`
    /// gives just its last suffix. Without an extension the result is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("dir/a.PNG", ".png")]
    [InlineData("a.tar.gz", ".gz")]
    [InlineData("dir.v2/readme", "")]
    [InlineData("noext", "")]
    [InlineData("", "")]
    public void FileExtensionIsTheLowerCaseSuffixOfTheLastComponent(string path, string expected) =>
        Assert.Equal(expected, GameUtility.GetFileExtension(path));

    /// <summary>
    /// The system form is expected with backslashes whatever platform the test runs on. The second
    /// assertion goes through the engine form first, so it covers the conversion in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(@"a\b\c.png", "a/b/c.png", @"a\b\c.png")]
    [InlineData("a/b", "a/b", @"a\b")]
    public void PathFormatsSwapSeparators(string path, string engine, string system)
    {
        using var folders = InFolders();
        Assert.Equal(engine, GameUtility.FormatToEnginePath(path));
        Assert.Equal(system, GameUtility.FormatToSysFilePath(GameUtility.FormatToEnginePath(path)));
    }

    [Theory]
    [InlineData("{data}/Tex/a.png", "Assets/Tex/a.png")]
    [InlineData(@"{data}\Tex\a.png", "Assets/Tex/a.png")]
    [InlineData("{data}", "Assets")]
    [InlineData("/elsewhere/Tex/a.png", null)]
    public void FullPathToAssetPathStripsTheDataFolder(string template, string? expected)
    {
        string dataPath = _temp.Combine("proj", "Assets");
        // The third path is the data folder, ending in `Assets`. That last component stays in the
        // result: `proj/Assets/Tex/a.png` below the temporary folder becomes `Assets/Tex/a.png`,
        // and a path not below the data folder gives null.
        using var scope = AppPaths.UseScoped(new AppPaths(_temp.Combine("p"), _temp.Combine("s"), dataPath));
        // A template written with backslashes gets a data folder with backslashes too, so that the
        // whole input is in one style.
        string input = template.Replace("{data}", template.Contains('\\') ? dataPath.Replace('/', '\\') : dataPath);
        Assert.Equal(expected, GameUtility.FullPathToAssetPath(input));
    }

    [Fact]
    public void FolderCreationHelpersCreateMissingParentsAndIgnoreEmptyPaths()
    {
        using var folders = InFolders();
        // This helper takes a file path and creates its parent folder, not the file; the next one
        // takes the folder itself.
        GameUtility.CheckFileAndCreateDirWhenNeeded(_temp.Combine("x", "y", "file.bin"));
        GameUtility.CheckDirAndCreateWhenNeeded(_temp.Combine("p", "q"));
        GameUtility.CheckFileAndCreateDirWhenNeeded("");
        GameUtility.CheckDirAndCreateWhenNeeded("");

        Assert.True(Directory.Exists(_temp.Combine("x", "y")));
        Assert.False(File.Exists(_temp.Combine("x", "y", "file.bin")));
        Assert.True(Directory.Exists(_temp.Combine("p", "q")));
    }

    // Each call names a place outside the game's folders (or a write into the shipped content) and must be refused
    // with its operation's failure line.
    public static TheoryData<string, string> Escapes => new()
    {
        { "SafeWriteAllText", "{outside}/{escape}" },
        { "SafeWriteAllText", "AssetBundles/../../{escape}" },
        { "SafeWriteAllBytes", "{shipped}/x.bytes" },
        { "SafeReadAllText", "/etc/hostname" },
        { "SafeReadAllBytes", "../../../../../../../../etc/hostname" },
        { "SafeDeleteFile", "{outside}/canary.txt" },
        { "SafeDeleteDir", "{outside}" },
        { "SafeClearDir", "{shipped}" },
        { "SafeCopyFile", "/etc/hostname" },
        { "SafeRenameFile", "{shipped}/a.txt" },
    };

    /// <summary>
    /// The templates hold placeholders because the rows are static, while the folders belong to the
    /// instance that runs the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Escapes))]
    public void NoHelperReachesOutsideTheGameFolders(string operation, string template)
    {
        using var folders = InFolders();
        string shipped = Shipped;
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, "a.txt"), "shipped");
        Directory.CreateDirectory(Outside);
        string canary = Path.Combine(Outside, "canary.txt");
        File.WriteAllText(canary, "outside");
        // A new name for each run means that a file left by something else cannot be mistaken for
        // a write that got out.
        string escape = "gameshell-escape-" + Guid.NewGuid().ToString("N") + ".txt";
        string path = template.Replace("{shipped}", shipped).Replace("{outside}", Outside).Replace("{escape}", escape);
        using var log = Log.Capture();
        // For copy and rename the path under test is the source, and the target is inside the
        // temporary folder. A rename out of the shipped folder is refused although copying from
        // there is allowed, since it would remove the source.
        object? result = operation switch
        {
            "SafeWriteAllText" => GameUtility.SafeWriteAllText(path, "x"),
            "SafeWriteAllBytes" => GameUtility.SafeWriteAllBytes(path, [1]),
            "SafeReadAllText" => GameUtility.SafeReadAllText(path),
            "SafeReadAllBytes" => GameUtility.SafeReadAllBytes(path),
            "SafeDeleteFile" => GameUtility.SafeDeleteFile(path),
            "SafeDeleteDir" => GameUtility.SafeDeleteDir(path),
            "SafeClearDir" => GameUtility.SafeClearDir(path),
            "SafeCopyFile" => GameUtility.SafeCopyFile(path, _temp.Combine("copy.txt")),
            _ => GameUtility.SafeRenameFile(path, _temp.Combine("moved.txt")),
        };
        // Reads answer null and the other operations false, so this one check covers both kinds.
        Assert.True(result is null or false);
        var entry = Assert.Single(log.Entries);
        Assert.StartsWith($"{operation} failed! ", entry.Message);
        Assert.Contains("is outside the game's", entry.Message);
        // The places where a write could have landed are checked one by one. `AssetBundles/../../`
        // climbs from the temporary folder to its parent, which is the second place looked at.
        Assert.False(File.Exists(Path.Combine(Outside, escape)) || File.Exists(Path.GetFullPath(Path.Combine(_temp.Path, "..", escape)))
            || File.Exists(Path.Combine(shipped, "x.bytes")) || File.Exists(_temp.Combine("copy.txt")));
        Assert.True(File.Exists(Path.Combine(shipped, "a.txt")));
        Assert.True(File.Exists(canary));
        // These calls throw instead of logging, so they come after the check for a single log
        // entry.
        Assert.Throws<UnauthorizedAccessException>(() => GameUtility.GetAllFilesInFolder("/etc"));
        Assert.Throws<UnauthorizedAccessException>(() => GameUtility.CheckDirAndCreateWhenNeeded(Path.Combine(shipped, "new")));
    }

    [Fact]
    public void ShippedContentIsReadableAndRelativeNamesStartInTheDataFolder()
    {
        using var folders = InFolders();
        Directory.CreateDirectory(Shipped);
        string file = Path.Combine(Shipped, "a.txt");
        File.WriteAllText(file, "shipped");
        Assert.Equal("shipped", GameUtility.SafeReadAllText(file));
        // The target is a relative name: it is resolved against the persistent folder and not the
        // process's current directory, and its missing `copies` folder is created.
        Assert.True(GameUtility.SafeCopyFile(file, "copies/a.txt"));
        Assert.Equal("shipped", File.ReadAllText(_temp.Combine("copies", "a.txt")));
        // The listing gives full paths, so the entry equals `file` as it stands.
        Assert.Equal([file], GameUtility.GetAllFilesInFolder(Shipped)!);
    }
}
