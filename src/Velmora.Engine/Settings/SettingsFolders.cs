namespace Velmora.Engine.Settings;

/// <summary>Where the game keeps its data (settings and log) on each platform.</summary>
internal static class SettingsFolders
{
    public static string Data(Log? log) => Resolve("XDG_DATA_HOME", "share", log);

    /// <summary>
    /// The folder for the given machine facts: Windows and macOS use the local application data folder, other
    /// systems the XDG base folder (if absolute, as the XDG rules ask) or <c>~/.local/&lt;xdgName&gt;</c>.
    /// </summary>
    internal static string Resolve(
        bool usesLocalAppData,
        string localAppData,
        string? xdgHome,
        string home,
        string currentDirectory,
        string xdgName,
        Log? log)
    {
        if (usesLocalAppData)
        {
            if (localAppData.Length > 0)
            {
                return Path.Combine(localAppData, "Velmora");
            }

            if (home.Length > 0)
            {
                string inHome = Path.Combine(home, ".velmora");
                log?.Write("settings: the local application data folder is unknown; using " + inHome);
                return inHome;
            }
        }
        else
        {
            if (!string.IsNullOrEmpty(xdgHome) && Path.IsPathFullyQualified(xdgHome))
            {
                return Path.Combine(xdgHome, "velmora");
            }

            if (home.Length > 0)
            {
                return Path.Combine(home, ".local", xdgName, "velmora");
            }
        }

        string here = Path.Combine(currentDirectory, "velmora");
        log?.Write("settings: the home folder is unknown; using " + here);
        return here;
    }

    private static string Resolve(string xdgVariable, string xdgName, Log? log)
    {
        bool usesLocalAppData = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        string localAppData = usesLocalAppData
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create)
            : "";
        return Resolve(
            usesLocalAppData,
            localAppData,
            Environment.GetEnvironmentVariable(xdgVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.CurrentDirectory,
            xdgName,
            log);
    }
}
