using System.IO.Compression;
using System.Text;

namespace Braidly.Game
{
    /// <summary>
    /// File and directory helpers with UTF-8 text, byte-order-mark handling and zip extraction. Every file written
    /// or replaced is first written beside its destination and then renamed over it, so a reader or a crash sees
    /// the old file or the new one, never a part of either.
    /// </summary>
    public static class FileUtil
    {
        static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };
        static readonly UTF8Encoding Utf8 = new UTF8Encoding(false);

        public static bool MoveTo(string srcPath, string desPath)
        {
            if (!File.Exists(srcPath)) return false;
            try
            {
                EnsureDirectoryOf(desPath);
                // A rename beside the destination (a copy when it lies on another volume), then one rename over it.
                string temp = TempBeside(desPath);
                File.Move(srcPath, temp);
                try
                {
                    File.Move(temp, desPath, true);
                }
                catch
                {
                    File.Move(temp, srcPath);
                    throw;
                }
                return true;
            }
            catch (Exception e)
            {
                Debuger.LogError("errpr " + e.Message);
                return false;
            }
        }

        public static bool CopyTo(string srcPath, string desPath, bool overwrite)
        {
            if (!File.Exists(srcPath)) return false;
            try
            {
                EnsureDirectoryOf(desPath);
                if (!overwrite && File.Exists(desPath)) return true;
                Replace(desPath, temp => File.Copy(srcPath, temp));
                return true;
            }
            catch (Exception e)
            {
                Debuger.LogError("errpr " + e.Message);
                return false;
            }
        }

        /// <summary>Copies the files directly in <paramref name="srcPath"/> whose names end with one of the <paramref name="split"/>-separated endings; <paramref name="desPath"/> is a prefix.</summary>
        public static bool CopyToByDirectory(string srcPath, string desPath, bool overwrite, string postfixs, char split)
        {
            if (!Directory.Exists(srcPath))
            {
                Debuger.LogError("源文件夹不存在");
                return false;
            }
            string[] endings = (postfixs ?? "").Split(split);
            foreach (string file in Directory.GetFiles(srcPath))
            {
                string name = Path.GetFileName(file);
                if (endings.Any(ending => name.EndsWith(ending, StringComparison.Ordinal)))
                    CopyTo(file, desPath + name, overwrite);
            }
            return true;
        }

        /// <summary>Reads the file as UTF-8; with <paramref name="writeBom"/> the first three bytes are skipped whatever they are.</summary>
        public static string ReadFile(string path, bool writeBom)
        {
            try
            {
                byte[] bytes = File.ReadAllBytes(path);
                int skip = writeBom ? Math.Min(3, bytes.Length) : 0;
                return Utf8.GetString(bytes, skip, bytes.Length - skip);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                throw new IOException("ReadFile Exception : readfile faild :" + e.Message, e);
            }
        }

        public static byte[] FileStreamReadFile(string path)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
            byte[] bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }

        public static bool WriteToFileAppend(string path, string content)
        {
            if (!File.Exists(path)) return false;
            try
            {
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write);
                stream.Write(Utf8.GetBytes(content ?? ""));
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Debuger.LogError("write file faild = " + e.Message);
                return false;
            }
        }

        /// <summary>Overwrites an existing file with the UTF-8 text; a missing file is left missing.</summary>
        public static void WriteToFile(string path, string content)
        {
            if (!File.Exists(path)) return;
            try
            {
                WriteToFile(path, Utf8.GetBytes(content ?? ""));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Debuger.LogError("write file faild = " + e.Message);
            }
        }

        /// <summary>Replaces an existing file with <paramref name="bytes"/>, or creates a missing one.</summary>
        public static void WriteToFile(string path, byte[] bytes)
        {
            bool existed = File.Exists(path);
            try
            {
                WriteWhole(path, stream => stream.Write(bytes));
            }
            catch (Exception e) when (existed && (e is IOException || e is UnauthorizedAccessException))
            {
                Debuger.LogError("append file faild = " + e.Message);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                throw new IOException("writeToFile Exception " + e.Message, e);
            }
        }

        public static void DeleteFile(string fullLocalPath)
        {
            Common.SafeCall(() =>
            {
                if (File.Exists(fullLocalPath)) File.Delete(fullLocalPath);
            });
        }

        public static void DeleteDire(string fullLocalPath, bool recursive)
        {
            Common.SafeCall(() =>
            {
                if (Directory.Exists(fullLocalPath)) Directory.Delete(fullLocalPath, recursive);
            });
        }

        public static bool HasBom(byte[] bytes)
        {
            return bytes != null && bytes.Length > 3 && bytes[0] == Bom[0] && bytes[1] == Bom[1] && bytes[2] == Bom[2];
        }

        public static string GetUTF8String(byte[] bytes)
        {
            return HasBom(bytes) ? Utf8.GetString(bytes, 3, bytes.Length - 3) : Utf8.GetString(bytes);
        }

        /// <summary>
        /// Extracts the entries that lie in a folder of the archive (and, when <paramref name="dir"/> is not "",
        /// whose folder contains it) to <paramref name="unZipDir"/> followed by the entry's name. Entries whose
        /// name would land outside <paramref name="unZipDir"/> (".." parts, absolute names) are refused with an error log.
        /// </summary>
        public static void UnZipFile(string zipFilePath, string unZipDir, string dir)
        {
            string root = Path.GetFullPath(unZipDir);
            if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
            using var archive = ZipFile.OpenRead(zipFilePath);
            foreach (var entry in archive.Entries)
            {
                string name = entry.FullName;
                string directory = Path.GetDirectoryName(name) ?? "";
                if (directory.Length == 0) continue;
                if (dir != "" && !directory.Contains(dir)) continue;
                if (!IsSafeEntry(root, unZipDir, name))
                {
                    Debuger.LogError("unzip entry refused, outside the target folder: " + name);
                    continue;
                }
                if (!Directory.Exists(unZipDir + directory)) Directory.CreateDirectory(unZipDir + directory);
                if (Path.GetFileName(name).Length == 0) continue;
                using var input = entry.Open();
                WriteWhole(unZipDir + name, output =>
                {
                    byte[] buffer = new byte[2048];
                    int read;
                    while ((read = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
                });
            }
        }

        public static string GetLastDirectoryPath(string path)
        {
            int i = path.LastIndexOfAny(new[] { '/', '\\' });
            return i < 0 ? path : path.Substring(i + 1);
        }

        static bool IsSafeEntry(string root, string unZipDir, string name)
        {
            if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\')) return false;
            string full = Path.GetFullPath(unZipDir + name);
            return full.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }

        /// <summary>Writes a new file beside <paramref name="path"/> with <paramref name="write"/>, flushed to disk, and renames it over <paramref name="path"/>.</summary>
        static void WriteWhole(string path, Action<FileStream> write)
        {
            Replace(path, temp =>
            {
                using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
                write(stream);
                stream.Flush(true);
            });
        }

        /// <summary>
        /// Lets <paramref name="create"/> make the new file at a temporary path beside <paramref name="path"/>, gives
        /// it the mode of the file it replaces, and renames it over <paramref name="path"/>. On a failure the temporary
        /// file is removed and <paramref name="path"/> is left as it was.
        /// </summary>
        static void Replace(string path, Action<string> create)
        {
            string temp = TempBeside(path);
            try
            {
                create(temp);
                if (!OperatingSystem.IsWindows() && File.Exists(path)) File.SetUnixFileMode(temp, File.GetUnixFileMode(path));
                File.Move(temp, path, true);
            }
            catch
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
                throw;
            }
        }

        /// <summary>A fresh hidden name in the folder of <paramref name="path"/>, so the final rename stays on one volume.</summary>
        static string TempBeside(string path)
        {
            string full = Path.GetFullPath(path);
            return Path.Combine(Path.GetDirectoryName(full) ?? "", "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N").Substring(0, 8) + ".tmp");
        }

        static void EnsureDirectoryOf(string path)
        {
            string? directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory)) Directory.CreateDirectory(directory);
        }
    }
}
