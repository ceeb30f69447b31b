namespace Braidly.Shared;

/// <summary>
/// Creates the user's files and folders readable only by the user: on Unix files 0600 and folders 0700 whatever the
/// umask, and one made wider before (by an older build or another tool) is narrowed when it is written again. On
/// Windows the rights of the user profile stand.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates <paramref name="path"/> and its missing parents; the folder itself becomes the user's only.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, FolderMode);
        Restrict(path, FolderMode);
    }

    /// <summary>Opens <paramref name="path"/> as <see cref="FileStream"/> does; the file, new or not, becomes the user's only.</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (OperatingSystem.IsWindows())
            return new FileStream(path, options);
        options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        Restrict(path, FileMode);
        return stream;
    }

    /// <summary>Narrows an existing file to <see cref="FileMode"/>.</summary>
    public static void Restrict(string path) => Restrict(path, FileMode);

    /// <summary>Sets the mode unless it is already that; a missing path is left alone, and so is one of another owner (the change is refused).</summary>
    private static void Restrict(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows() || !Path.Exists(path))
            return;
        try
        {
            if (File.GetUnixFileMode(path) != mode)
                File.SetUnixFileMode(path, mode);
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
