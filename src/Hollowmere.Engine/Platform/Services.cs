namespace Hollowmere.Engine.Platform;

/// <summary>
/// The platform services the game uses right now. A host installs them once at start-up (the
/// headless host with a fake clock and a temporary folder); tests call <see cref="Reset"/>.
/// </summary>
[ProcessWide("installed by the host once for its process: the data folder, the clock, the preferences")]
public static class Services
{
    static IClock clock = SystemClock.Instance;
    static PreferenceStore prefs = new();
    static IStorage? storage;

    public static IClock Clock => clock;

    /// <summary>In memory until a host installs a data folder.</summary>
    public static PreferenceStore Prefs => prefs;

    public static IStorage Storage => storage ?? throw NotInstalled();

    public static string DataFolder => storage?.Root ?? throw NotInstalled();

    public static bool IsInstalled => storage != null;

    /// <summary>
    /// Uses <paramref name="dataFolder"/> for storage, preferences and the log file, creating it if
    /// needed, with the given clock (the system clock when null).
    /// </summary>
    public static void Install(string dataFolder, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var newStorage = new DataFolderStorage(dataFolder);
        // The log first, so a warning about damaged preferences lands in the file too.
        Log.Attach(newStorage.Root);
        Install(clock ?? SystemClock.Instance, new PreferenceStore(newStorage.Root), newStorage);
    }

    public static void Install(IClock clock, PreferenceStore prefs, IStorage storage)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(storage);
        Services.clock = clock;
        Services.prefs = prefs;
        Services.storage = storage;
    }

    /// <summary>
    /// Back to the system clock, in-memory preferences, no storage and no log file, once the writes
    /// still queued have landed (a host may delete its folder next).
    /// </summary>
    public static void Reset()
    {
        WriteQueue.WaitForAll();
        clock = SystemClock.Instance;
        prefs = new PreferenceStore();
        storage = null;
        Log.Detach();
    }

    static InvalidOperationException NotInstalled() =>
        new("No data folder is installed: the host must call Services.Install first.");
}
