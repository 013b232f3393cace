namespace Pelmora.Engine;

/// <summary>Process facts the game asks about: where data lives, whether a window exists, quitting.</summary>
public static class Application
{
    private static string? _dataPath;

    /// <summary>Folder for saves, logs and settings (the App sets it from <c>--data-dir</c>).</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set
        {
            Directory.CreateDirectory(value);
            _dataPath = Path.GetFullPath(value);
        }
    }

    /// <summary>Folder holding <c>assets/</c> (the catalogue); defaults to the one next to the executable.</summary>
    public static string ContentRoot { get; set; } = FindContentRoot();

    public static bool IsHeadless { get; internal set; } = true;

    public static bool QuitRequested { get; private set; }

    /// <summary>False while the window is in the background; sound holds meanwhile.</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains or loses the focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Backends report the window's focus here.</summary>
    public static void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Log.Info(focused ? "window focused: sound resumes" : "window in the background: sound holds");
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// The game's version: what the executable says it is (its assembly's informational version), so the
    /// engine names no game. The App may set it outright.
    /// </summary>
    public static string Version { get; set; } = EntryVersion();

    /// <summary>The game's identifier: the executable's "ApplicationIdentifier" assembly metadata, or its name.</summary>
    public static string Identifier { get; set; } = EntryIdentifier();

    public static void Quit() => QuitRequested = true;

    /// <summary>The quit request, focus and the headless flag; the folders stay as the process set them.</summary>
    internal static void Reset()
    {
        QuitRequested = false;
        IsHeadless = true;
        HasFocus = true;
        FocusChanged = null;
    }

    private static string EntryVersion() => VersionOf(System.Reflection.Assembly.GetEntryAssembly());

    private static string EntryIdentifier() => IdentifierOf(System.Reflection.Assembly.GetEntryAssembly());

    /// <summary>The version an executable gives itself (its informational version without the source revision).</summary>
    public static string VersionOf(System.Reflection.Assembly? entry)
    {
        var informational = entry?.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        // "1.0.0+<commit>": the build's source revision is not part of the version players see.
        if (!string.IsNullOrEmpty(informational)) return informational.Split('+')[0];
        return entry?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>The identifier an executable gives itself ("ApplicationIdentifier" metadata), or its name.</summary>
    public static string IdentifierOf(System.Reflection.Assembly? entry)
    {
        var id = entry?.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ApplicationIdentifier")?.Value;
        return !string.IsNullOrEmpty(id) ? id : entry?.GetName().Name ?? "pelmora";
    }

    public static string DefaultDataPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "pelmora-data");
        var dir = Path.Combine(baseDir, "Pelmora");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string FindContentRoot()
    {
        // Walk up from the binary so `dotnet run` and test runs find the repository's assets folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            if (File.Exists(Path.Combine(dir.FullName, "assets", "catalog.json"))) return dir.FullName;
            dir = dir.Parent;
        }

        return AppContext.BaseDirectory;
    }
}
