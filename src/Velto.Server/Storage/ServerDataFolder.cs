namespace Velto.Server.Storage;

/// <summary>The server's own data folder: never the working directory, readable by its owner only.</summary>
public static class ServerDataFolder
{
    /// <summary>$XDG_DATA_HOME/velto-server, else ~/.local/share/velto-server; the application-data folder elsewhere.</summary>
    public static string DefaultPath(Func<string, string?> env)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = env("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "velto-server");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Velto", "Server");
    }

    /// <summary>The folder's full path, made (owner-only) when missing.</summary>
    public static string Ensure(string? configured)
    {
        var path = Path.GetFullPath(configured ?? DefaultPath(Environment.GetEnvironmentVariable));
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
