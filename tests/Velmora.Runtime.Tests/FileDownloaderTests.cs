/*
 * Runs the character file downloader against a loopback HTTPS host and checks the events it
 * raises, the files it leaves and the progress it reports. Before each test InitializeAsync starts
 * the host, builds a KitWorld that trusts the host's root certificate, and routes the four
 * download events into one list of strings. A test then serves an address, starts a download and
 * steps the world through WaitForEvents until enough events have arrived. The public Download
 * methods can be called on their own, while the underscore methods need an entry made earlier by a
 * Request method.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net.Sockets;
using System.Text;
using System.Threading.Tasks;
using Loopback;
using Platform;
using Platform.Web;
using Velmora.Util;
using Xunit;

namespace Velmora.Runtime.Tests
{
    /// <summary>The character file downloader against a loopback HTTPS file host.</summary>
    public sealed class FileDownloaderTests : IAsyncLifetime
    {
        /// <summary>
        /// Only the leading signature makes this body a PNG; the rest is filler. A successful
        /// download therefore shows that the downloader accepts a body without decoding the whole
        /// image. The same holds for the model body and its "glTF" prefix.
        /// </summary>
        private static readonly byte[] s_Png = Bytes(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, 300);
        private static readonly byte[] s_Glb = Bytes(Encoding.ASCII.GetBytes("glTF"), 5000);

        private LoopbackFileServer m_Server = null!;
        private KitWorld m_Kit = null!;
        private VelmoraFileDownloader m_Downloader = null!;
        /// <summary>
        /// Filled by the handlers attached in InitializeAsync. xUnit creates a new instance of the
        /// class for each test case, so the list starts empty and its counts run from the start of
        /// that case.
        /// </summary>
        private readonly List<string> m_Events = new List<string>();

        public async Task InitializeAsync()
        {
            m_Server = await LoopbackFileServer.StartAsync();
            m_Kit = new KitWorld();
            // The host's certificate comes from its own test authority, so this root must be in
            // place before the first download or the TLS handshake would be refused.
            m_Kit.World.GetFeature<WebClient>().ExtraTrustedRoot = m_Server.Ca.Root;
            m_Downloader = VelmoraAI.File!;
            // Short limits let the cases with a stalled host reach their failure event quickly
            // instead of running into the wait's own timeout.
            m_Downloader.m_ThumbnailTimeLimit = 1;
            m_Downloader.m_AvatarTimeLimit = 1;
            m_Downloader.OnThumbnailDownloaded += d => m_Events.Add("thumbnail " + d.characterName);
            m_Downloader.OnThumbnailFailed += d => m_Events.Add("thumbnail failed " + d.characterName);
            m_Downloader.OnAvatarDownloaded += d => m_Events.Add("avatar " + d.characterName);
            m_Downloader.OnAvatarFailed += d => m_Events.Add("avatar failed " + d.characterName);
        }

        public async Task DisposeAsync()
        {
            // The kit, which holds the client side, is shut down before the host it connects to.
            m_Kit.Dispose();
            await m_Server.DisposeAsync();
        }

        /// <summary>
        /// Fills the body with a repeating pattern, then writes the signature over its start. The
        /// cast wraps at 256, so index 37 gives 259 and is stored as 3. The signature must not be
        /// longer than the body, or CopyTo throws.
        /// </summary>
        private static byte[] Bytes(byte[] signature, int length)
        {
            var body = new byte[length];
            for (int i = 0; i < length; i++) body[i] = (byte)(i * 7);
            signature.CopyTo(body, 0);
            return body;
        }

        private string ThumbnailFolder => Path.Combine(m_Kit.UserData, "Thumbnails");

        private string AvatarFolder => Path.Combine(m_Kit.UserData, "Avatars");

        /// <summary>
        /// A missing folder counts as having no files, since a failed download need not have
        /// created it. Ordinal sorting makes the order independent of culture: "Ann.png" comes
        /// before "Ann_1.png" because a dot sorts before an underscore.
        /// </summary>
        private static string[] FilesIn(string folder) =>
            Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).OrderBy(n => n, StringComparer.Ordinal).ToArray() : Array.Empty<string>();

        /// <summary>
        /// The count is the total since the test began, not the number of further events, so a
        /// second wait in the same test asks for 2. More events than asked for also satisfy it,
        /// which is why callers compare the whole list afterwards.
        /// </summary>
        private void WaitForEvents(int count) => m_Kit.StepUntil(() => m_Events.Count >= count, count + " download events");

        /// <summary>
        /// The rows cover both kinds of file with a good body, a missing file and a body of the
        /// other kind's format. Silence, a connection dropped midway and a plain http address are
        /// each tried with one kind. In the swapped rows the transfer itself is complete, so only
        /// the check of the format can make them fail.
        /// </summary>
        public static TheoryData<string, string, string> Outcomes() => new TheoryData<string, string, string>
        {
            // what the host does, which file is fetched, the event expected
            { "png", "thumbnail", "thumbnail Ann" },
            { "glb", "avatar", "avatar Ann" },
            { "404", "thumbnail", "thumbnail failed Ann" },
            { "404", "avatar", "avatar failed Ann" },
            { "stall", "avatar", "avatar failed Ann" },
            { "drop", "avatar", "avatar failed Ann" },
            { "glb", "thumbnail", "thumbnail failed Ann" },
            { "png", "avatar", "avatar failed Ann" },
            { "http", "thumbnail", "thumbnail failed Ann" },
        };

        [Theory]
        [MemberData(nameof(Outcomes))]
        public void OnlyAWholeHttpsBodyOfTheRightFormatBecomesTheFileAndEveryFailureLeavesNone(string host, string kind, string expected)
        {
            // The file host speaks only TLS, so plain http gets its own listener: one that would see the
            // connection if the downloader sent the request instead of refusing it.
            using var plain = new PlainListener();
            // The "404" rows take the default arm, whose path is not served in this test.
            var url = host switch
            {
                "png" => m_Server.Serve("/ann.bin", s_Png),
                "glb" => m_Server.Serve("/ann.bin", s_Glb),
                "stall" => m_Server.Stall("/ann.bin"),
                "drop" => m_Server.DropMidBody("/ann.bin", s_Glb),
                "http" => "http://127.0.0.1:" + plain.Port + "/ann.bin",
                _ => m_Server.Url("/missing.bin"),
            };
            var ann = new VelmoraCharacterData { characterName = "Ann", previewImgUri = url, modelUri = url };

            if (kind == "thumbnail") m_Downloader.DownloadThumbnail(ann);
            else m_Downloader.DownloadAvatar(ann);
            WaitForEvents(1);
            // The extra frames give a second or contradictory event the chance to show up before
            // the list is compared.
            m_Kit.Steps(3);

            Assert.Equal(new[] { expected }, m_Events);
            var folder = kind == "thumbnail" ? ThumbnailFolder : AvatarFolder;
            var file = kind == "thumbnail" ? "Ann.png" : "Ann.glb";
            bool succeeded = !expected.Contains("failed");
            Assert.Equal(succeeded ? new[] { file } : Array.Empty<string>(), FilesIn(folder));
            if (succeeded) Assert.Equal(host == "png" ? s_Png : s_Glb, File.ReadAllBytes(Path.Combine(folder, file)));
            if (host == "http")
            {
                Assert.Equal(0, plain.Connections);
                lock (m_Kit.Lines) Assert.Contains((LogLevel.Error, "The portrait of Ann is not fetched: only https addresses are downloaded."), m_Kit.Lines);
            }
            // A failed download counts as finished too, so overall progress returns to 100 in each
            // row.
            Assert.Equal(100f, m_Downloader.Progress);
        }

        /// <summary>A bare TCP listener on the loopback address that counts the connections made to it.</summary>
        private sealed class PlainListener : IDisposable
        {
            /// <summary>
            /// Port 0 lets the system choose a free port, which the Port property reads back once
            /// the listener has started.
            /// </summary>
            private readonly TcpListener m_Listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
            private readonly List<TcpClient> m_Clients = new List<TcpClient>();

            public PlainListener()
            {
                m_Listener.Start();
                // The accept loop runs unawaited until Dispose closes the listener.
                _ = AcceptAsync();
            }

            public int Port => ((System.Net.IPEndPoint)m_Listener.LocalEndpoint).Port;

            public int Connections
            {
                get
                {
                    // A connection that has arrived but is not yet accepted counts as one, so a
                    // request sent just before this check is still noticed. The lock is needed
                    // because the accept loop adds clients from another thread.
                    lock (m_Clients) return m_Clients.Count + (m_Listener.Pending() ? 1 : 0);
                }
            }

            /// <summary>
            /// Accepts clients until the listener is closed. Closing it makes the pending accept
            /// throw one of the filtered exceptions, which is the normal way out of this endless
            /// loop.
            /// </summary>
            private async Task AcceptAsync()
            {
                try
                {
                    while (true)
                    {
                        var client = await m_Listener.AcceptTcpClientAsync();
                        lock (m_Clients) m_Clients.Add(client);
                    }
                }
                catch (Exception e) when (e is SocketException || e is ObjectDisposedException || e is InvalidOperationException)
                {
                }
            }

            public void Dispose()
            {
                m_Listener.Dispose();
                lock (m_Clients)
                {
                    foreach (var client in m_Clients) client.Dispose();
                }
            }
        }

        /// <summary>
        /// The event carries the name exactly as given, while the file name is built only from
        /// permitted characters.
        /// </summary>
        [Theory]
        [InlineData("../../../escape")]
        [InlineData("..")]
        [InlineData("/etc/passwd")]
        [InlineData("a\\b/c:d*e?f\"g<h>i|j")]
        [InlineData("")]
        [InlineData("Zoë\u0000\u202e")]
        public void AHostileNameStillLandsInsideThePortraitFolder(string name)
        {
            var ann = new VelmoraCharacterData { characterName = name, previewImgUri = m_Server.Serve("/p.png", s_Png) };

            m_Downloader.DownloadThumbnail(ann);
            WaitForEvents(1);

            Assert.Equal(new[] { "thumbnail " + name }, m_Events);
            // The search covers the whole user data folder, so a file written to a sibling folder
            // would be found and one written outside would leave the list without its single
            // entry.
            var files = Directory.GetFiles(m_Kit.UserData, "*", SearchOption.AllDirectories);
            var only = Assert.Single(files);
            Assert.Equal(Path.GetFullPath(ThumbnailFolder), Path.GetDirectoryName(only));
            Assert.Equal(only, ann.LocalThumbnailFileName);
            // Letters, combining marks, decimal digits, underscore, dot and hyphen are permitted,
            // with at least one of them before the extension. Path separators, control characters
            // and the text direction mark in the last row cannot match.
            Assert.Matches("^[\\p{L}\\p{M}\\p{Nd}_.-]+\\.png$", Path.GetFileName(only));
        }

        private static readonly string s_LongName = new string('n', 140);
        /// <summary>
        /// Gives 150 letters of two UTF-8 bytes each, 300 bytes in all, so this name is too long in
        /// bytes although its character count would pass a limit of 255.
        /// </summary>
        private static readonly string s_LongCyrillic = string.Concat(Enumerable.Repeat("Жанна", 30));

        /// <summary>
        /// Both long names must keep at least their first 100 bytes: 100 letters "n", or 50
        /// Cyrillic letters of two bytes each. The short names with a brain are followed by a
        /// hyphen, so two characters called "Ann" with different brains get different files; the
        /// short name without a brain ends directly in ".png".
        /// </summary>
        public static TheoryData<string, string, string, string, string> TwoCharacters() => new TheoryData<string, string, string, string, string>
        {
            // first name and brain, second name and brain, what the first file name starts with
            { s_LongName, "", s_LongName, "", new string('n', 100) },
            { s_LongName, "workspaces/a/characters/n", s_LongName, "workspaces/a/characters/n", new string('n', 100) },
            { s_LongCyrillic, "", s_LongCyrillic, "", s_LongCyrillic.Substring(0, 50) },
            { "Иван", "workspaces/a/characters/ivan", "Олег", "workspaces/a/characters/oleg", "Иван-" },
            { "Иван", "", "Олег", "", "Иван.png" },
            { "Ann", "workspaces/a/characters/ann", "Ann", "workspaces/b/characters/ann", "Ann-" },
        };

        [Theory]
        [MemberData(nameof(TwoCharacters))]
        public void EachCharactersPortraitIsAFileOfItsOwnWhateverItsName(string firstName, string firstBrain, string secondName, string secondBrain, string firstFile)
        {
            var first = new VelmoraCharacterData { characterName = firstName, brain = firstBrain, previewImgUri = m_Server.Serve("/1.png", s_Png) };
            // This portrait is 400 bytes long against 300 for the first, so the lengths checked
            // below tell which download each file came from.
            var second = new VelmoraCharacterData { characterName = secondName, brain = secondBrain, previewImgUri = m_Server.Serve("/2.png", Bytes(s_Png.AsSpan(0, 8).ToArray(), 400)) };

            // One after the other: the second finds the first's file on disk when they share a name.
            m_Downloader.DownloadThumbnail(first);
            WaitForEvents(1);
            // Another character must not find the first one's portrait as its own (its card would show it).
            if (firstName != secondName || firstBrain != secondBrain) Assert.False(File.Exists(second.LocalThumbnailFileName), "the second character's portrait file should not be the first's");
            m_Downloader.DownloadThumbnail(second);
            WaitForEvents(2);

            Assert.Equal(new[] { "thumbnail " + firstName, "thumbnail " + secondName }, m_Events);
            Assert.Equal(2, FilesIn(ThumbnailFolder).Length);
            // In the rows where name and brain are equal, nothing but the finished download tells
            // the records apart, so each must go on pointing at the file it received.
            Assert.NotEqual(first.LocalThumbnailFileName, second.LocalThumbnailFileName);
            Assert.Equal(300, new FileInfo(first.LocalThumbnailFileName).Length);
            Assert.Equal(400, new FileInfo(second.LocalThumbnailFileName).Length);
            Assert.StartsWith(firstFile, Path.GetFileName(first.LocalThumbnailFileName), StringComparison.Ordinal);
            // Many file systems limit a file name to 255 bytes, not characters. The lower bound of
            // 5 is one character plus ".png".
            Assert.All(new[] { first, second }, r => Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(r.LocalThumbnailFileName)), 5, 255));
        }

        [Fact]
        public void ADownloadPastAnExistingFileTakesTheNextNumberAndLeavesTheOtherKindAlone()
        {
            var ann = new VelmoraCharacterData
            {
                characterName = "Ann",
                previewImgUri = m_Server.Serve("/ann.png", s_Png),
                modelUri = m_Server.Serve("/ann.glb", s_Glb),
            };
            Directory.CreateDirectory(ThumbnailFolder);
            // Plain text is enough here: the name is taken because a file exists, whatever it
            // contains.
            File.WriteAllText(Path.Combine(ThumbnailFolder, "Ann.png"), "older portrait");
            Directory.CreateDirectory(AvatarFolder);
            File.WriteAllText(Path.Combine(AvatarFolder, "Ann.glb"), "model on disk");

            // "Ann.png" is occupied, so this download becomes "Ann_1.png" and the next one
            // "Ann_2.png". Nothing is overwritten, and the record points at the newest file.
            m_Downloader.DownloadThumbnail(ann);
            WaitForEvents(1);
            m_Downloader.DownloadThumbnail(ann);
            WaitForEvents(2);

            Assert.Equal(new[] { "Ann.png", "Ann_1.png", "Ann_2.png" }, FilesIn(ThumbnailFolder));
            Assert.Equal("older portrait", File.ReadAllText(Path.Combine(ThumbnailFolder, "Ann.png")));
            Assert.Equal(Path.Combine(ThumbnailFolder, "Ann_2.png"), ann.LocalThumbnailFileName);
            // The portraits moved on; the model the record already has stays where it is found.
            Assert.Equal(Path.Combine(AvatarFolder, "Ann.glb"), ann.LocalAvatarFileName);
            Assert.Equal("Ann", ann.CharacterName);

            // The model has a numbering of its own: it takes "Ann_1.glb" although the portraits
            // have already reached 2.
            m_Downloader.DownloadAvatar(ann);
            WaitForEvents(3);
            Assert.Equal(new[] { "Ann.glb", "Ann_1.glb" }, FilesIn(AvatarFolder));
            Assert.Equal(Path.Combine(AvatarFolder, "Ann_1.glb"), ann.LocalAvatarFileName);
            Assert.Equal(Path.Combine(ThumbnailFolder, "Ann_2.png"), ann.LocalThumbnailFileName);
            Assert.Equal(1f, ann.Progress);
        }

        [Fact]
        public void RecordsSharingAPortraitAddressAreAllAnsweredByOneRequestAndEachFindsItsFile()
        {
            var url = m_Server.Serve("/shared.png", s_Png);
            var ann = new VelmoraCharacterData { characterName = "Ann", previewImgUri = url };
            var bob = new VelmoraCharacterData { characterName = "Bob", previewImgUri = url };
            // Bob is only registered here; no download is started for him. Ann's download of the
            // same address has to answer him as well.
            m_Downloader.RequestDownloadThumbnail(bob);

            m_Downloader.DownloadThumbnail(ann);
            WaitForEvents(2);

            // Sorted before comparing, because the order in which the two records are answered is
            // not part of the rule.
            Assert.Equal(new[] { "thumbnail Ann", "thumbnail Bob" }, m_Events.OrderBy(e => e, StringComparer.Ordinal));
            Assert.Single(m_Server.Requests);
            Assert.Equal(new[] { "Ann.png", "Bob.png" }, FilesIn(ThumbnailFolder));
            // A record's own progress gives the portrait a fifth, so Bob, who has no model, stays
            // at 0.2.
            Assert.Equal(0.2f, bob.Progress);
        }

        [Fact]
        public void ADownloadWhoseEntryLeftThePoolStillAnswersItsRecord()
        {
            // The host holds back its answer until Release, which keeps the download in flight
            // while the pool is reset.
            var ann = new VelmoraCharacterData { characterName = "Ann", previewImgUri = m_Server.Hold("/ann.png", s_Png) };
            m_Downloader.RequestDownloadThumbnail(ann);
            m_Downloader._DownloadThumbnail(ann);
            m_Kit.Step();

            // Init drops the entry while the request is still open. The record must still get its
            // event and its file, so completion cannot depend on finding the entry again.
            m_Downloader.Init();
            m_Server.Release("/ann.png");
            WaitForEvents(1);

            Assert.Equal(new[] { "thumbnail Ann" }, m_Events);
            Assert.Equal(s_Png, File.ReadAllBytes(ann.LocalThumbnailFileName));
            Assert.Equal(100f, m_Downloader.Progress);
        }

        [Fact]
        public void ProgressWeighsThePortraitAtAFifthAndCountsAnswersAsComplete()
        {
            // With nothing requested the downloader reports 100, not 0.
            Assert.Equal(100f, m_Downloader.Progress);
            var ann = new VelmoraCharacterData { characterName = "Ann", previewImgUri = m_Server.Stall("/ann.png") };
            var entry = m_Downloader.RequestDownloadThumbnail(ann)!;
            // The entry asks only for the portrait, so the model's four fifths count as done: 0.8
            // + 0.2 × 0 = 0.8, or 80 on the downloader's scale of 100.
            Assert.Equal(0.8f, entry.Progress, 3);
            Assert.Equal(80f, m_Downloader.Progress, 3);

            m_Downloader._DownloadThumbnail(ann);
            m_Kit.Step();
            Assert.Equal(0.8f, entry.Progress, 3);
            WaitForEvents(1);
            // The stalled download ends as a failure, and a failure fills the portrait's fifth
            // just as a success would.
            Assert.Equal(1f, entry.Progress);
            Assert.Equal(100f, m_Downloader.Progress);
        }

        [Fact]
        public void ARecordWithoutAnAddressFailsAtOnceAndOneWithoutAnEntrySendsNothing()
        {
            var ann = new VelmoraCharacterData { characterName = "Ann" };
            m_Downloader.DownloadAvatar(ann);
            m_Downloader.DownloadThumbnail(ann);
            // No frame is stepped before this check, so both failures must be raised inside the
            // calls themselves.
            Assert.Equal(new[] { "avatar failed Ann", "thumbnail failed Ann" }, m_Events);
            Assert.Null(m_Downloader.RequestDownloadAvatar(ann));

            var bob = new VelmoraCharacterData { characterName = "Bob", modelUri = m_Server.Serve("/bob.glb", s_Glb) };
            // The underscore method looks up an existing entry and throws when there is none;
            // RequestDownloadAvatar has to be called first.
            Assert.Throws<KeyNotFoundException>(() => m_Downloader._DownloadAvatar(bob));
            // A request sent in spite of the exception would have these frames to reach the host.
            m_Kit.Steps(5);
            Assert.Empty(m_Server.Requests);
            Assert.Equal(100f, m_Downloader.Progress);
        }
    }
}
