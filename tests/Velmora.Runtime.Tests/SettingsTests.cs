/*
 * Exercises how settings, credentials and records are read from a temporary content folder and a
 * user's own settings file, and then the values the record types derive from their fields. The
 * settings tests open a Conversation or KitWorld, put files or environment variables in place, and
 * only then read VelmoraAI, because its instance is loaded on first use and handed out again
 * afterwards. That order matters: a file written after the first read would not be seen by the
 * assertions. The record tests at the end need no such world and build their objects directly.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Threading.Tasks;
using Loopback;
using Platform;
using Velmora.Util;
using Xunit;

namespace Velmora.Runtime.Tests
{
    /// <summary>The settings assets read from a real content folder and the user's own settings file.</summary>
    public class SettingsTests
    {
        /// <summary>
        /// Two sources meet here: the server address and paths come from the content folder, while
        /// the key and secret come from the user's file that Conversation prepares. Reading
        /// Instance twice shows that the loaded object is kept, not built anew.
        /// </summary>
        [Fact]
        public void GlobalSettingsComeFromContentAndTheKeyFromTheUsersFile()
        {
            using var c = new Conversation();
            var ai = VelmoraAI.Instance;
            Assert.NotNull(ai);
            Assert.Same(ai, VelmoraAI.Instance);
            Assert.Equal("localhost:" + c.Service.Port, VelmoraAI.Game!.RuntimeServer);
            Assert.Equal("Thumbnails", VelmoraAI.Settings!.ThumbnailPath);
            Assert.Equal("Tester", VelmoraAI.User!.Name);
            Assert.Equal(Conversation.ApiKey, VelmoraAI.Game.APIKey);
            Assert.Equal(Conversation.ApiSecret, VelmoraAI.Game.APISecret);
        }

        /// <summary>
        /// Precedence is checked value by value. The secret is given both in the file and in the
        /// environment, and the environment wins; the key is given only in the file, so it comes
        /// through from there.
        /// </summary>
        [Fact]
        public void EnvironmentOverridesTheFileAndVelmoraSettingsNamesAnotherFileWithItsServer()
        {
            using var c = new Conversation();
            var elsewhere = Path.Combine(c.Folder, "elsewhere");
            Directory.CreateDirectory(elsewhere);
            var file = Path.Combine(elsewhere, "mine.json");
            File.WriteAllText(file, "{ \"key\": \"file-key\", \"secret\": \"file-secret\", \"server\": { \"studio\": \"studio.test\", \"runtime\": \"runtime.test\", \"port\": 50051, \"rootCertificate\": \"ca.pem\" } }");
            // Both variables have to be set before VelmoraAI.Game is first read below, since that
            // read is what picks the file and applies the overrides.
            Environment.SetEnvironmentVariable(VelmoraUserFile.SettingsVariable, file);
            Environment.SetEnvironmentVariable(VelmoraUserFile.SecretVariable, "env-secret");

            var game = VelmoraAI.Game!;
            Assert.Equal("file-key", game.APIKey);
            Assert.Equal("env-secret", game.APISecret);
            // One port serves both hosts: 50051 is joined to runtime.test here and to studio.test
            // on the next line.
            Assert.Equal("runtime.test:50051", game.RuntimeServer);
            Assert.Equal("studio.test:50051", game.StudioServer);
            // A relative certificate path is resolved against the folder of the settings file that
            // names it, so ca.pem becomes elsewhere/ca.pem and does not depend on the working
            // directory.
            Assert.Equal(Path.Combine(elsewhere, "ca.pem"), game.currentServer!.rootCertificate);
        }

        /// <summary>
        /// A server body that passes the checks on hosts and port. Cases that splice it in can
        /// therefore fail only on the rootCertificate that follows it.
        /// </summary>
        private const string Server = "\"studio\": \"localhost\", \"runtime\": \"localhost\", \"port\": 443";

        /// <summary>
        /// Each row holds a label for the failure message, the raw file content, and a fragment the
        /// refusal must contain. A row should break one rule only, or rely on the order of the
        /// checks: the first row breaks two, and the missing studio host is what gets reported.
        /// Port 99999 fits an integer and fails the range check, whereas 1e40 already fails while
        /// the JSON is read, so its reason is the path $.server.port.
        /// </summary>
        public static TheoryData<string, byte[], string> DamagedUserFiles()
        {
            // Rows carry bytes and not strings because one of them cannot be written as text: 0xC3
            // opens a two-byte UTF-8 sequence, and the quote after it is no valid continuation.
            byte[] Text(string json) => System.Text.Encoding.UTF8.GetBytes(json);
            return new TheoryData<string, byte[], string>
            {
                { "a nul root certificate and no hosts", Text("{\"server\":{\"rootCertificate\":\"\\u0000\"}}"), "\"server\".\"studio\" is missing" },
                { "a nul root certificate", Text("{\"key\":\"k\",\"secret\":\"s\",\"server\":{" + Server + ",\"rootCertificate\":\"ca\\u0000.pem\"}}"), "\"rootCertificate\" holds a control character" },
                { "an endless root certificate path", Text("{\"server\":{" + Server + ",\"rootCertificate\":\"" + new string('a', 5000) + "\"}}"), "\"rootCertificate\" is longer than" },
                { "a number for the key", Text("{\"key\": 5}"), "$.key" },
                { "a text for the server", Text("{\"server\": \"localhost\"}"), "$.server" },
                { "a port of no port", Text("{\"server\":{\"studio\":\"localhost\",\"runtime\":\"localhost\",\"port\":99999}}"), "not a port from 1 to 65535" },
                { "a port beyond any integer", Text("{\"server\":{\"studio\":\"localhost\",\"runtime\":\"localhost\",\"port\":1e40}}"), "$.server.port" },
                { "a host with a blank", Text("{\"server\":{\"studio\":\"local host\",\"runtime\":\"localhost\",\"port\":1}}"), "\"server\".\"studio\" is not a host name" },
                { "a huge key", Text("{\"key\":\"" + new string('k', 5000) + "\",\"secret\":\"s\"}"), "\"key\" is longer than 1024" },
                { "a key outside ASCII", Text("{\"key\":\"k\u00e9y\",\"secret\":\"s\"}"), "\"key\" holds a character that is not printable ASCII" },
                { "a secret with a control character", Text("{\"key\":\"k\",\"secret\":\"s3cr3t\\u0007\"}"), "\"secret\" holds a control character" },
                { "a huge file", Text("{\"key\":\"k\"" + new string(' ', 70000) + "}"), "larger than 65536 bytes" },
                { "bytes that are no UTF-8", [.. "{\"key\":\""u8, 0xC3, .. "\"}"u8], "not UTF-8 text" },
                { "no JSON", Text("{"), "The user settings" },
                { "a null document", Text("null"), "the document is null" },
            };
        }

        /// <summary>
        /// A damaged file must be dropped as a whole, even when parts of it are good. The row with
        /// key k, secret s and a bad certificate, for example, still has to leave currentKey null
        /// and the content's server in force.
        /// </summary>
        [Theory]
        [MemberData(nameof(DamagedUserFiles))]
        public void ADamagedUserFileIsRefusedWholeAndTheKitStillLoads(string what, byte[] content, string reason)
        {
            // The content gets its own port and certificate name, so the assertions below can tell
            // the content's server from anything taken out of the refused file.
            using var kit = new KitWorld(KitWorld.LoopbackSettings(1, "content-ca.pem"));
            var file = Path.Combine(kit.UserData, VelmoraUserFile.FileName);
            File.WriteAllBytes(file, content);

            var ai = VelmoraAI.Instance;

            Assert.NotNull(ai);
            Assert.Same(ai, VelmoraAI.Instance);
            var error = VelmoraAI.SettingsError;
            // The start of the message is matched exactly, full path included, while the reason
            // may stand anywhere after it. A plain Assert.True is used so that the row's label and
            // the actual error appear on failure.
            Assert.True(error != null && error.StartsWith("The user settings " + file + " are not used: ", StringComparison.Ordinal) && error.Contains(reason, StringComparison.Ordinal),
                what + ": expected a refusal naming the file and saying '" + reason + "', got: " + error);
            Assert.Null(VelmoraAI.Game!.currentKey);
            Assert.Equal("localhost:1", VelmoraAI.Game.RuntimeServer);
            Assert.EndsWith("content-ca.pem", VelmoraAI.Game.currentServer!.rootCertificate);
            // The lines are enumerated under their lock, because a line added in the middle would
            // break the enumeration.
            lock (kit.Lines)
            {
                // Instance, SettingsError and Game have all been read by now, yet the refusal may
                // be logged only once.
                Assert.Single(kit.Lines, l => l.Level == LogLevel.Error && l.Text == error);
                // The row whose secret holds a control character contains s3cr3t. Its refusal has
                // to name the field without quoting the value, or the secret would end up in the
                // log.
                Assert.DoesNotContain(kit.Lines, l => l.Text.Contains("s3cr3t", StringComparison.Ordinal));
            }
            // Refusing a file must not rewrite or delete it, so the user can still repair what is
            // there.
            Assert.Equal(content, File.ReadAllBytes(file));
        }

        /// <summary>
        /// Follows a refusal through to the controller. The key and secret in the file are the
        /// valid ones, so the certificate path alone stops the start, and the service must not have
        /// received a single token call.
        /// </summary>
        [Fact]
        public void ARefusedUserFileEndsTheConversationsStartInInitFailedWithItsReason()
        {
            using var c = new Conversation();
            // This replaces the file in the user folder and has to happen before Start, which
            // leads to the settings being read.
            File.WriteAllText(Path.Combine(c.UserData, VelmoraUserFile.FileName), "{\"key\":\"" + Conversation.ApiKey + "\",\"secret\":\"" + Conversation.ApiSecret + "\",\"server\":{" + Server + ",\"rootCertificate\":\"\\u0000\"}}");
            c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.InitFailed, "state InitFailed");
            Assert.Contains(c.LogTexts(), l => l.StartsWith("The user settings", StringComparison.Ordinal) && l.Contains("\"rootCertificate\" holds a control character", StringComparison.Ordinal));
            Assert.Empty(c.Service.Record.TokenCalls);
        }

        /// <summary>
        /// Some editors put the bytes EF BB BF in front of UTF-8 text. JSON does not count them as
        /// white space, so the reader has to skip them or the file would be refused.
        /// </summary>
        [Fact]
        public void AUserFileThatBeginsWithAByteOrderMarkIsRead()
        {
            using var kit = new KitWorld();
            File.WriteAllBytes(Path.Combine(kit.UserData, VelmoraUserFile.FileName), [0xEF, 0xBB, 0xBF, .. "{\"key\":\"k\",\"secret\":\"s\"}"u8]);
            Assert.Equal("k", VelmoraAI.Game!.APIKey);
            Assert.Null(VelmoraAI.SettingsError);
        }

        /// <summary>
        /// Content is shipped with the game, so credentials found in it are dropped on loading
        /// while the harmless fields around them stay. The test plants a key in both places a key
        /// can sit, and two tokens in the user settings.
        /// </summary>
        [Fact]
        public void PackagedContentNeverSuppliesKeysSecretsOrTokens()
        {
            using var c = new Conversation(withKey: false);
            File.WriteAllText(Path.Combine(c.Content, "GlobalSettings", "VelmoraAI.json"),
                "{ \"m_GameSettings\": { \"currentKey\": { \"key\": \"k\", \"secret\": \"s\" },"
                + " \"currentWorkspace\": { \"fullName\": \"workspaces/w\", \"integrations\": [ { \"name\": \"main\", \"key\": \"k\", \"secret\": \"s\" } ] } },"
                + " \"m_UserSettings\": { \"m_VelmoraToken\": \"studio-token\", \"IDToken\": \"id\" } }");

            var game = VelmoraAI.Game!;
            Assert.Null(game.currentKey);
            // The integration itself survives with its name, which shows that the file was really
            // read. Only then do the null key and secret below prove stripping and not a failed
            // load.
            Assert.Equal("main", game.KeySecret!.ShortName);
            Assert.Null(game.APIKey);
            Assert.Null(game.APISecret);
            Assert.Null(VelmoraAI.User!.m_VelmoraToken);
            Assert.Null(VelmoraAI.User.IDToken);
        }

        /// <summary>
        /// Loads the repository's own content folder in place of a generated one, so committing a
        /// key or an incomplete server entry there makes this test fail.
        /// </summary>
        [Fact]
        public void CommittedContentLoadsAndCarriesNoCredentials()
        {
            using var c = new Conversation(withKey: false);
            // The test runs from a build output folder of unknown depth, so it climbs until it
            // meets the folder holding Game.slnx. With no such folder above, dir becomes null and
            // the loop ends in an exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(dir!.FullName, "Game.slnx"))) dir = dir.Parent;
            // The path is switched before VelmoraAI is first read, as the settings would otherwise
            // come from the conversation's own content.
            c.World.ContentPath = Path.Combine(dir.FullName, "game", "content");

            var game = VelmoraAI.Game!;
            Assert.Equal(443, game.currentServer!.port);
            Assert.False(string.IsNullOrEmpty(game.currentServer.studio));
            Assert.Null(game.KeySecret);
            Assert.Equal("Avatars", VelmoraAI.Settings!.AvatarPath);
            Assert.Equal("VelmoraUser", VelmoraAI.User!.Name);
        }

        /// <summary>
        /// A missing asset gives a null Instance and no exception. Instance is read twice on
        /// purpose: the failure must be remembered, so that repeated reads leave a single line in
        /// the log.
        /// </summary>
        [Fact]
        public void MissingGlobalSettingsAreReportedAndLeaveTheKitWithout()
        {
            using var c = new Conversation();
            File.Delete(Path.Combine(c.Content, "GlobalSettings", "VelmoraAI.json"));
            Assert.Null(VelmoraAI.Instance);
            Assert.Null(VelmoraAI.Instance);
            Assert.Single(c.LogTexts(), l => l.Contains(VelmoraAI.k_GlobalDataPath, StringComparison.Ordinal));
        }

        /// <summary>
        /// The token lasts 10 minutes, which is 600 seconds. After 599 it still holds, and 2 more
        /// make 601, past the expiry. Only the kit's clock is advanced, so expiry must be measured
        /// on that clock and not on the system's.
        /// </summary>
        [Fact]
        public void TheStudioTokenRunsOutOnTheEngineClock()
        {
            using var kit = new KitWorld();
            var user = new VelmoraUserSettings();
            user.OnLoggedInCompleted("studio-token", kit.Clock.UtcNow.AddMinutes(10));
            kit.Clock.Advance(599);
            Assert.False(user.IsExpired, "a studio token of ten minutes should hold for ten minutes");
            kit.Clock.Advance(2);
            Assert.True(user.IsExpired, "the studio token should have run out once the engine clock passed its expiry");
        }

        /// <summary>
        /// Records are sorted by their kind field and keyed by full name, or by brain for
        /// characters. The folder also holds a character without a brain, an unknown kind and a
        /// file that is no JSON; none of them may add an entry or keep the others from loading.
        /// </summary>
        [Fact]
        public void UserRecordsAreFiledByKindAndKey()
        {
            using var c = new Conversation();
            var folder = Path.Combine(c.Content, "Tester");
            Directory.CreateDirectory(Path.Combine(folder, "Characters"));
            File.WriteAllText(Path.Combine(folder, "a-workspace.json"), "{ \"kind\": \"VelmoraWorkspaceData\", \"fullName\": \"workspaces/w\", \"title\": \"W\" }");
            File.WriteAllText(Path.Combine(folder, "b-scene.json"), "{ \"kind\": \"VelmoraSceneData\", \"fullName\": \"workspaces/w/scenes/park\" }");
            File.WriteAllText(Path.Combine(folder, "Characters", "ann-1.json"), "{ \"kind\": \"VelmoraCharacterData\", \"brain\": \"workspaces/w/characters/ann\", \"characterName\": \"Old\" }");
            // Shares its brain with ann-1.json, so the two collapse into one entry. The assertions
            // expect this file's name, Ann, to replace Old, and the number 1 to be read as
            // Ownership.Shared.
            File.WriteAllText(Path.Combine(folder, "Characters", "ann-2.json"), "{ \"kind\": \"VelmoraCharacterData\", \"brain\": \"workspaces/w/characters/ann\", \"characterName\": \"Ann\", \"ownerShip\": 1 }");
            File.WriteAllText(Path.Combine(folder, "Characters", "nobrain.json"), "{ \"kind\": \"VelmoraCharacterData\", \"characterName\": \"Nobody\" }");
            File.WriteAllText(Path.Combine(folder, "other.json"), "{ \"kind\": \"SomethingElse\", \"fullName\": \"x\" }");
            File.WriteAllText(Path.Combine(folder, "broken.json"), "{ not json");

            // The record files must be on disk before this call. With autoStart off, the test
            // needs only the loaded records and no running conversation.
            c.Start(autoStart: false);
            var user = VelmoraAI.User!;

            Assert.Equal("W", Assert.Single(user.Workspaces).Value.title);
            Assert.Equal("park", Assert.Single(user.VelmoraScenes).Value.ShortName);
            var ann = Assert.Single(user.Characters).Value;
            Assert.Equal("Ann", ann.characterName);
            Assert.Equal(Ownership.Shared, ann.ownerShip);
            Assert.Contains(c.LogTexts(), l => l.Contains("broken.json", StringComparison.Ordinal));
        }

        /// <summary>
        /// A character name arrives from the service and becomes part of a file name. Separators,
        /// parent steps and an empty name must all still give a path below the Thumbnails or
        /// Avatars folder.
        /// </summary>
        [Theory]
        [InlineData("../../etc/passwd")]
        [InlineData("..")]
        [InlineData("Ann/../../x")]
        [InlineData("")]
        public void FilesNamedAfterServiceDataStayInTheirFolder(string name)
        {
            using var c = new Conversation();
            var record = new VelmoraCharacterData { characterName = name };
            // The root ends in a separator so that a sibling folder whose name merely begins the
            // same way cannot pass the prefix check.
            var root = Path.GetFullPath(c.UserData) + Path.DirectorySeparatorChar;
            Assert.StartsWith(root + "Thumbnails" + Path.DirectorySeparatorChar, record.LocalThumbnailFileName);
            Assert.StartsWith(root + "Avatars" + Path.DirectorySeparatorChar, record.LocalAvatarFileName);
            Assert.EndsWith(".glb", record.LocalAvatarFileName);
        }

        /// <summary>
        /// Progress is worked out from which files exist: nothing gives 0, the portrait alone 0.2,
        /// and portrait plus avatar 1. One byte per file is enough. The last comparison is rounded
        /// to 5 decimals, as a sum of floats need not be exactly 1.
        /// </summary>
        [Fact]
        public void ProgressCountsThePortraitAsAFifth()
        {
            using var c = new Conversation();
            var record = new VelmoraCharacterData { characterName = "Ann", index = 2 };
            Assert.Equal(0f, record.Progress);
            File.WriteAllBytes(record.LocalThumbnailFileName, new byte[] { 1 });
            Assert.EndsWith("Ann_2.png", record.LocalThumbnailFileName);
            Assert.Equal(0.2f, record.Progress);
            File.WriteAllBytes(record.LocalAvatarFileName, new byte[] { 1 });
            Assert.Equal(1f, record.Progress, 5);
        }

        /// <summary>
        /// Downloads a portrait over a server whose certificate comes from a private test
        /// authority. It succeeds only if the user's file names that authority's root; with no
        /// root, a missing file or an endless one, the download must end in the failure event and
        /// not hang.
        /// </summary>
        [Theory]
        [InlineData("named", "thumbnail Ann")]
        [InlineData("none", "thumbnail failed Ann")]
        [InlineData("unreadable", "thumbnail failed Ann")]
        [InlineData("endless", "thumbnail failed Ann")]
        public async Task TheServersRootCertificateIsTrustedByTheWorldsWebClient(string root, string expected)
        {
            await using var files = await LoopbackFileServer.StartAsync();
            using var kit = new KitWorld();
            // /dev/zero can be opened but never ends, so a reader without a size limit would not
            // return.
            var missing = root == "endless" ? "/dev/zero" : Path.Combine(kit.Folder, "missing-ca.pem");
            // Paths go through JsonSerializer because a backslash or quote in them would otherwise
            // break the JSON.
            var server = root switch
            {
                "named" => ", \"server\": { \"studio\": \"localhost\", \"runtime\": \"localhost\", \"port\": 1, \"rootCertificate\": " + JsonSerializer.Serialize(files.Ca.RootFile) + " }",
                "unreadable" or "endless" => ", \"server\": { \"studio\": \"localhost\", \"runtime\": \"localhost\", \"port\": 1, \"rootCertificate\": " + JsonSerializer.Serialize(missing) + " }",
                _ => "",
            };
            File.WriteAllText(Path.Combine(kit.UserData, VelmoraUserFile.FileName), "{ \"key\": \"k\", \"secret\": \"s\"" + server + " }");
            var events = new List<string>();
            // The handlers are attached before the download begins, so neither outcome can be
            // missed.
            var downloader = VelmoraAI.File!;
            downloader.OnThumbnailDownloaded += d => events.Add("thumbnail " + d.characterName);
            downloader.OnThumbnailFailed += d => events.Add("thumbnail failed " + d.characterName);
            var png = new byte[64];
            new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);

            downloader.DownloadThumbnail(new VelmoraCharacterData { characterName = "Ann", previewImgUri = files.Serve("/ann.png", png) });
            kit.StepUntil(() => events.Count > 0, "the portrait's download to end");

            // Compares the whole list, so a success followed by a failure, or the same event
            // twice, would be caught as well.
            Assert.Equal(new[] { expected }, events);
            if (root is "unreadable" or "endless")
            {
                lock (kit.Lines) Assert.Contains(kit.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Cannot read the trusted root certificate " + missing, StringComparison.Ordinal));
            }
        }
    }

    /// <summary>The records' derived values.</summary>
    public class RecordTests
    {
        /// <summary>
        /// Only an index above zero adds a suffix: 1 gives Ann_1, while 0 and -3 leave the name
        /// bare.
        /// </summary>
        [Theory]
        [InlineData("Ann", 0, "Ann")]
        [InlineData("Ann", 1, "Ann_1")]
        [InlineData("Ann", -3, "Ann")]
        public void CharacterNameCarriesAPositiveIndex(string name, int index, string expected) =>
            Assert.Equal(expected, new VelmoraCharacterData { characterName = name, index = index }.CharacterName);

        /// <summary>
        /// An explicit short name wins; otherwise the text after the last slash is taken, or the
        /// full name if it has no slash. With neither, the result is empty and not null.
        /// </summary>
        [Theory]
        [InlineData(null, "workspaces/w/scenes/park", "park")]
        [InlineData(null, "park", "park")]
        [InlineData(null, null, "")]
        [InlineData("Short", "workspaces/w/scenes/park", "Short")]
        public void SceneShortName(string? shortName, string? fullName, string expected) =>
            Assert.Equal(expected, new VelmoraSceneData { shortName = shortName, fullName = fullName }.ShortName);

        /// <summary>
        /// Null and empty fall back to VelmoraUser. The word default is matched without regard to
        /// case and gets a name of its own.
        /// </summary>
        [Theory]
        [InlineData(null, "VelmoraUser")]
        [InlineData("", "VelmoraUser")]
        [InlineData("dEfAuLt", "DefaultVelmoraUser")]
        [InlineData("Mia", "Mia")]
        public void UserName(string? userName, string expected) =>
            Assert.Equal(expected, new VelmoraUserSettings { m_UserName = userName }.Name);

        /// <summary>
        /// The part after accounts/ must be a complete GUID: one digit short or a tail of -00 is
        /// enough to fail.
        /// </summary>
        [Theory]
        [InlineData("accounts/01234567-89ab-cdef-0123-456789abcdef", true)]
        [InlineData("accounts/01234567-89ab-cdef-0123-456789abcde", false)]
        [InlineData("accounts/01234567-89ab-cdef-0123-456789abcdef-00", false)]
        [InlineData("", false)]
        public void AccountIsValidOnlyInTheShapeOfAGuid(string account, bool valid) =>
            Assert.Equal(valid, new VelmoraUserSettings { m_VelmoraAccount = account }.IsAccountValid);

        [Fact]
        public void AccountIsTheSecondPartOfItsName() =>
            Assert.Equal("b", new VelmoraUserSettings { m_VelmoraAccount = "a/b/c" }.Account);

        /// <summary>
        /// The same header object is returned until a login replaces the token. If the login left
        /// the cached header in place, requests would go on carrying Bearer t1.
        /// </summary>
        [Fact]
        public void StudioHeaderIsBuiltOnceFromTheToken()
        {
            var user = new VelmoraUserSettings { m_VelmoraToken = "t1" };
            var header = user.Header;
            Assert.Equal(new[] { ("x-authorization-bearer-type", "velmora"), ("authorization", "Bearer t1") },
                System.Linq.Enumerable.Select(header, e => (e.Key, e.Value)));
            Assert.Same(header, user.Header);
            user.OnLoggedInCompleted("t2", new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            Assert.Equal("Bearer t2", user.Header.GetValue("authorization"));
            Assert.False(user.IsExpired);
        }

        /// <summary>
        /// Scene and key belong to a workspace, so assigning CurrentWorkspace resets both. With
        /// currentKey gone, APIKey falls back to the workspace's integration, and an integration
        /// without a name is shown as Key- followed by its key.
        /// </summary>
        [Fact]
        public void ChoosingAWorkspaceClearsItsSceneAndKeyButNotTheCharacter()
        {
            var character = new VelmoraCharacterData();
            var game = new VelmoraGameSettings
            {
                currentScene = new VelmoraSceneData(),
                currentKey = new VelmoraKeySecret(),
                currentCharacter = character,
            };
            var workspace = new VelmoraWorkspaceData { integrations = new List<VelmoraKeySecret> { new VelmoraKeySecret { key = "k" } } };
            game.CurrentWorkspace = workspace;
            Assert.Null(game.currentScene);
            Assert.Null(game.currentKey);
            Assert.Same(character, game.currentCharacter);
            Assert.Equal("k", game.APIKey);
            Assert.Equal("Key-k", game.KeySecret!.ShortName);
        }

        /// <summary>
        /// CopyFrom acts only when the identities agree: brain for characters, fullName for scenes.
        /// Here b2 against b1 changes nothing, while b1 against b1 copies the name, id and scenes.
        /// </summary>
        [Fact]
        public void CopyingFromAnotherCharacterChangesNothingAndFromTheSameRefillsTheLists()
        {
            var mine = new VelmoraCharacterData { brain = "b1", characterName = "Mine", index = 3, scenes = new List<string> { "s0" } };
            mine.CopyFrom(new VelmoraCharacterData { brain = "b2", characterName = "Other" });
            Assert.Equal("Mine", mine.characterName);

            var theirs = new VelmoraCharacterData { brain = "b1", characterName = "New", characterID = "a1", scenes = new List<string> { "s1", "s2" } };
            var myList = mine.scenes;
            mine.CopyFrom(theirs);
            Assert.Equal("New", mine.characterName);
            Assert.Equal("a1", mine.characterID);
            // The existing list is refilled and not swapped, so code that already holds a
            // reference to it sees the new scenes.
            Assert.Same(myList, mine.scenes);
            Assert.Equal(new[] { "s1", "s2" }, mine.scenes);
            // The index stays with the receiver: the source has the default 0, yet 3 remains.
            Assert.Equal(3, mine.index);

            var scene = new VelmoraSceneData { fullName = "f1", description = "mine" };
            scene.CopyFrom(new VelmoraSceneData { fullName = "f2", description = "other" });
            Assert.Equal("mine", scene.description);
        }

        /// <summary>
        /// The port must appear as plain digits; a format with group separators would turn 50051
        /// into something like 50,051 and spoil the address.
        /// </summary>
        [Fact]
        public void ServerTextsJoinHostAndPortWithoutGrouping()
        {
            var server = new VelmoraServerConfig { studio = "studio.test", runtime = "runtime.test", port = 50051 };
            Assert.Equal("runtime.test:50051", server.RuntimeServer);
            Assert.Equal("studio.test:50051", server.StudioServer);
        }
    }
}
