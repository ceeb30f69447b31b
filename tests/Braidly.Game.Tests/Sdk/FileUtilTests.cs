/*
 * Checks the file helpers on real files in the test's data folder: byte order marks, reading,
 * writing, replacing, copying, moving and unzipping. Tests prepare files with plain System.IO
 * calls, run a helper and read the disk back, so the outcome is judged by the files as well as by
 * return values. Some helpers report trouble by returning false or by logging instead of throwing,
 * which is why certain tests also look at the collected log lines.
 */
using System.IO.Compression;
using Braidly.Game;

namespace Braidly.Game.Tests.Sdk
{
    public class FileUtilTests : SdkTestBase
    {
        string PathOf(string name) => Path.Combine(DataDir, name);

        /// <summary>
        /// Pairs of bytes and expected answer. The mark alone gives false because a fourth byte is
        /// required, and a mark that does not stand at the start does not count.
        /// </summary>
        public static IEnumerable<object[]> BomCases => new[]
        {
            new object[] { new byte[] { 0xEF, 0xBB, 0xBF }, false },
            new object[] { new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, true },
            new object[] { new byte[] { 0x41, 0xEF, 0xBB, 0xBF }, false },
            new object[] { new byte[0], false },
        };

        [Theory]
        [MemberData(nameof(BomCases))]
        public void HasBom_needs_more_than_the_three_mark_bytes(byte[] bytes, bool expected)
        {
            Assert.Equal(expected, FileUtil.HasBom(bytes));
        }

        [Fact]
        public void Byte_order_marks_are_skipped_when_asked()
        {
            Assert.Equal("A", FileUtil.GetUTF8String(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }));
            // WriteAllText writes UTF-8 without a mark, so the file is exactly six bytes and the
            // skip below removes real text.
            File.WriteAllText(PathOf("plain.txt"), "abcdef");
            Assert.Equal("def", FileUtil.ReadFile(PathOf("plain.txt"), true)); // no mark: the first three bytes are lost
            Assert.Equal("abcdef", FileUtil.ReadFile(PathOf("plain.txt"), false));
            // Assert.Throws wants the exact type, so a FileNotFoundException let through from the
            // read would fail here.
            var e = Assert.Throws<IOException>(() => FileUtil.ReadFile(PathOf("missing.txt"), false));
            Assert.StartsWith("ReadFile Exception : readfile faild :", e.Message);
        }

        [Fact]
        public void Writing_text_needs_an_existing_file_and_writing_bytes_creates_one()
        {
            // Text for a missing path is dropped without an exception, unlike the bytes below.
            FileUtil.WriteToFile(PathOf("text.txt"), "x");
            Assert.False(File.Exists(PathOf("text.txt")));
            FileUtil.WriteToFile(PathOf("bytes.bin"), new byte[] { 1, 2, 3 });
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(PathOf("bytes.bin")));
            // Two characters replace three bytes; the exact comparison shows that no old third
            // byte is left at the end.
            FileUtil.WriteToFile(PathOf("bytes.bin"), "ab");
            Assert.Equal("ab", File.ReadAllText(PathOf("bytes.bin")));
            Assert.False(FileUtil.WriteToFileAppend(PathOf("none.txt"), "z"));
            Assert.True(FileUtil.WriteToFileAppend(PathOf("bytes.bin"), "c"));
            Assert.Equal("abc", File.ReadAllText(PathOf("bytes.bin")));
        }

        /// <summary>
        /// Runs the helper named by the test row. Each way ends with "new" in the destination, so
        /// one set of checks serves them all; an unknown name would do nothing and fail the content
        /// check.
        /// </summary>
        static void Replace(string how, string dest, string src)
        {
            switch (how)
            {
                case "WriteToFile text": FileUtil.WriteToFile(dest, "new"); break;
                case "WriteToFile bytes": FileUtil.WriteToFile(dest, "new"u8.ToArray()); break;
                case "CopyTo overwriting": Assert.True(FileUtil.CopyTo(src, dest, true)); break;
                case "MoveTo": Assert.True(FileUtil.MoveTo(src, dest)); break;
            }
        }

        [Theory]
        [InlineData("WriteToFile text")]
        [InlineData("WriteToFile bytes")]
        [InlineData("CopyTo overwriting")]
        [InlineData("MoveTo")]
        public void Replacing_a_file_swaps_it_whole_and_leaves_nothing_beside_it(string how)
        {
            // The destination has a folder of its own, with the source outside it, so that any
            // leftover temporary file shows up in the listing.
            string folder = Directory.CreateDirectory(PathOf("swap")).FullName;
            string dest = Path.Combine(folder, "dest.txt"), src = PathOf("src.txt");
            File.WriteAllText(dest, "old contents");
            File.WriteAllText(src, "new");
            // Mode 640 differs from the common default of 644, so a replacement that loses the
            // file's permissions is noticed.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dest, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead);
            UnixFileMode mode = OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(dest);

            // A reader that opened the file before the write keeps reading the old file to its end.
            using (var reader = new FileStream(dest, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                Replace(how, dest, src);
                // Old text read after the replacement shows that the name now points to a new
                // file; truncating and rewriting the old one would have changed what this reader
                // sees.
                Assert.Equal("old contents", new StreamReader(reader).ReadToEnd());
            }

            Assert.Equal("new", File.ReadAllText(dest));
            Assert.Equal(new[] { dest }, Directory.GetFiles(folder));
            // MoveTo is left out because a moved file may bring its own mode along.
            if (!OperatingSystem.IsWindows() && how != "MoveTo") Assert.Equal(mode, File.GetUnixFileMode(dest));
            Assert.DoesNotContain(Lines, l => l.level == DebugLevel.Error);
        }

        [Fact]
        public void Moving_or_copying_a_file_onto_itself_keeps_it()
        {
            File.WriteAllText(PathOf("same.txt"), "kept");
            // Deleting the destination before the move would destroy the only copy, since source
            // and destination are one file.
            Assert.True(FileUtil.MoveTo(PathOf("same.txt"), PathOf("same.txt")));
            Assert.True(FileUtil.CopyTo(PathOf("same.txt"), PathOf("same.txt"), true));
            Assert.Equal("kept", File.ReadAllText(PathOf("same.txt")));
            // The wildcards on both sides also catch temporary files whose names are built around
            // this one.
            Assert.Single(Directory.GetFiles(DataDir, "*same*"));
        }

        [Fact]
        public void CopyTo_keeps_an_existing_destination_unless_overwriting()
        {
            File.WriteAllText(PathOf("src.txt"), "new");
            string dest = Path.Combine(DataDir, "sub", "dest.txt");
            // The missing source is tried first, while the sub folder does not exist either.
            Assert.False(FileUtil.CopyTo(PathOf("nope.txt"), dest, false));
            Assert.True(FileUtil.CopyTo(PathOf("src.txt"), dest, false)); // creates the folder
            File.WriteAllText(dest, "old");
            // True does not mean that something was written: the existing file is kept and the
            // call still succeeds.
            Assert.True(FileUtil.CopyTo(PathOf("src.txt"), dest, false));
            Assert.Equal("old", File.ReadAllText(dest));
            Assert.True(FileUtil.CopyTo(PathOf("src.txt"), dest, true));
            Assert.Equal("new", File.ReadAllText(dest));
        }

        [Fact]
        public void CopyToByDirectory_takes_the_top_level_files_with_the_endings()
        {
            string src = Directory.CreateDirectory(PathOf("from")).FullName;
            Directory.CreateDirectory(Path.Combine(src, "deep"));
            File.WriteAllText(Path.Combine(src, "a.json"), "1");
            File.WriteAllText(Path.Combine(src, "b.txt"), "2");
            File.WriteAllText(Path.Combine(src, "c.png"), "3");
            File.WriteAllText(Path.Combine(src, "deep", "d.json"), "4");
            // The target folder does not exist yet, so the helper has to create it for the listing
            // below to work.
            string dest = PathOf("to") + Path.DirectorySeparatorChar;
            // The endings come as one text split at the given character: ".json|.txt" becomes two
            // endings. c.png then fails by its ending and deep/d.json by its depth.
            Assert.True(FileUtil.CopyToByDirectory(src, dest, false, ".json|.txt", '|'));
            // Directory.GetFiles promises no order, so the names are sorted before comparing.
            Assert.Equal(new[] { "a.json", "b.txt" }, Directory.GetFiles(dest).Select(Path.GetFileName).OrderBy(n => n));
            Assert.False(FileUtil.CopyToByDirectory(PathOf("absent"), dest, false, "", '|'));
            Assert.Contains("源文件夹不存在", Texts);
        }

        [Fact]
        public void UnZipFile_writes_entries_in_folders_only_and_refuses_entries_outside_the_target()
        {
            string zip = PathOf("pack.zip");
            // The archive must be disposed before it is unzipped, because its directory is written
            // on closing.
            using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
            {
                // Closes each entry before the next one is added; an archive in Create mode allows
                // one open entry at a time.
                void Add(string name, string text)
                {
                    using var w = new StreamWriter(archive.CreateEntry(name).Open());
                    w.Write(text);
                }
                Add("root.txt", "root");
                Add("folder/inner.txt", "inner");
                // From out/folder, two steps up lead to the data folder, so this entry would land
                // beside out although its name begins with a normal folder.
                Add("folder/../../escape.txt", "bad");
                Add("../escape2.txt", "bad");
                // Path.Combine drops the target before a rooted name, so an absolute entry needs
                // its own case.
                Add("/abs/escape3.txt", "bad");
            }
            string target = PathOf("out") + Path.DirectorySeparatorChar;
            Directory.CreateDirectory(target);
            FileUtil.UnZipFile(zip, target, "");

            Assert.Equal("inner", File.ReadAllText(Path.Combine(target, "folder", "inner.txt")));
            // An entry without a folder is skipped silently: it is not among the three refusals
            // counted below.
            Assert.False(File.Exists(Path.Combine(target, "root.txt")));
            Assert.False(File.Exists(PathOf("escape.txt")));
            Assert.False(File.Exists(PathOf("escape2.txt")));
            Assert.False(File.Exists("/abs/escape3.txt"));
            // Searching the whole tree also rules out a refused entry written under the target by
            // another route.
            Assert.Equal(new[] { "inner.txt" }, Directory.GetFiles(target, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
            Assert.Equal(3, Lines.Count(l => l.level == DebugLevel.Error && l.text.StartsWith("unzip entry refused")));
        }

        [Fact]
        public void GetLastDirectoryPath_takes_the_text_after_the_last_separator()
        {
            // Both kinds of slash count on every system, and text without one comes back whole.
            Assert.Equal("c", FileUtil.GetLastDirectoryPath("a/b\\c"));
            Assert.Equal("abc", FileUtil.GetLastDirectoryPath("abc"));
        }
    }
}
