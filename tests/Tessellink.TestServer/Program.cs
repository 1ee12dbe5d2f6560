using System.Globalization;
using Tessellink;
using Tessellink.TestServer;
using Tessellink.Framework;
using Tessellink.Net;

// A game server for playing online on one machine:
//   dotnet run --project tests/Tessellink.TestServer -- --port N
// The port and the check value's build key default to the game's packaged build settings;
// --players N adds N named players with scores on the ranking boards; --prize-mail N gives every
// account that joins a weekly ranking prize mail of N gems from the system sender; --mail N gives it N
// ordinary mails (gifts, messages and a visit); --coupon CODE adds a coupon code that mails 100 gems
// (the fixed codes of ServerState.Coupons are there too); --login-reward N starts joining accounts N days
// into the login calendar; --items LIST ("id:count,...") gives them item stacks; --chat N fills the chat
// room with N lines of seeded players, who then say another every few seconds; --friends N gives
// them N friends and two friend requests; --battle-bot matches a player who enters an empty battle room with a robot.
// Faults for playing against a bad network: --delay MS answers every request that late; --duplicate writes every
// reply twice; --lose-every N carries out every N-th request and closes its connection before the reply;
// --drop-every SECONDS closes every connection that often. --log writes every request it answers, with the gems
// its account holds after it.
// The event banners ("event_urls") are pictures of its own, served over HTTP on 127.0.0.1 at a free port.
var settings = PackagedBuildSettings();
int port = settings?.ServerPort ?? 0;
int? chunk = settings?.ServerChunk;
const int MaxSeededPlayers = 10000;
int players = 0;
int prizeGems = 0;
var coupons = new List<string>();
int mails = 0;
int loginRewardDays = 0;
string startItems = "";
const int MaxChatLines = 100;
int chatLines = 0;
int friends = 0;
bool battleBot = false;
int delayMs = 0;
bool duplicate = false;
int loseEvery = 0;
int dropEvery = 0;
bool logRequests = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 0 and < 65536:
            port = p;
            i++;
            break;
        case "--chunk" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int c):
            chunk = c;
            i++;
            break;
        case "--prize-mail" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int g) && g > 0:
            prizeGems = g;
            i++;
            break;
        case "--coupon" when i + 1 < args.Length && args[i + 1].Length > 0 && WireProtocol.IsPlainFreeText(args[i + 1]):
            coupons.Add(args[i + 1]);
            i++;
            break;
        case "--mail" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m <= ServerState.MaxSampleMails:
            mails = m;
            i++;
            break;
        case "--login-reward" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int d):
            loginRewardDays = d;
            i++;
            break;
        case "--items" when i + 1 < args.Length && System.Text.RegularExpressions.Regex.IsMatch(args[i + 1], @"^\d+:\d+(,\d+:\d+)*$"):
            startItems = args[i + 1];
            i++;
            break;
        case "--chat" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int l) && l <= MaxChatLines:
            chatLines = l;
            i++;
            break;
        case "--friends" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f <= ServerState.MaxStartFriends:
            friends = f;
            i++;
            break;
        case "--delay" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int ms):
            delayMs = ms;
            i++;
            break;
        case "--log":
            logRequests = true;
            break;
        case "--duplicate":
            duplicate = true;
            break;
        case "--lose-every" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int le) && le > 0:
            loseEvery = le;
            i++;
            break;
        case "--drop-every" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int de) && de > 0:
            dropEvery = de;
            i++;
            break;
        case "--battle-bot":
            battleBot = true;
            break;
        case "--players" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= MaxSeededPlayers:
            players = n;
            i++;
            break;
        default:
            Console.Error.WriteLine($"usage: Tessellink.TestServer [--port N] [--chunk BUILD_KEY] [--players N (0 to {MaxSeededPlayers})] [--prize-mail GEMS] [--mail N (0 to {ServerState.MaxSampleMails})] [--coupon CODE]... [--login-reward DAYS] [--items ID:COUNT,...] [--chat N (0 to {MaxChatLines})] [--friends N (0 to {ServerState.MaxStartFriends})] [--battle-bot] [--delay MS] [--duplicate] [--lose-every N] [--drop-every SECONDS] [--log]");
            return 2;
    }
}
if (chunk == null)
{
    Console.Error.WriteLine("No build settings found (assets/ClientSettings/BuildSettings.data): give the build key with --chunk.");
    return 2;
}

using var server = new GameServer(chunk.Value, port);
server.State.SeedPlayers(players);
server.State.PrizeMailGems = prizeGems;
foreach (var code in coupons)
    server.State.Coupons[code] = new Coupon { Reward = "gem:" + ServerState.AddedCouponGems.ToString(CultureInfo.InvariantCulture) };
server.State.SampleMailCount = mails;
server.State.PaysLoginRewards = true;
server.State.StartLoginRewardDays = loginRewardDays;
server.State.StartItems = startItems;
server.State.StartFriendCount = friends;
server.State.Battle.Bot = battleBot;
if (delayMs > 0 || duplicate)
    server.DefaultAnswer = new ScriptedAnswer(duplicate ? AnswerMode.Duplicate : AnswerMode.Normal, Delay: TimeSpan.FromMilliseconds(delayMs));
server.LoseEvery = loseEvery;
server.LogRequests = logRequests;
using var bannerPictures = new BannerPictures().Start();
server.State.BannerPictures = bannerPictures;
server.Start();
SeededChat.Seed(server.State, chatLines);
if (chatLines > 0) _ = SeededChat.Talk(server, CancellationToken.None);
if (dropEvery > 0)
{
    _ = Task.Run(async () =>
    {
        while (true)
        {
            await Task.Delay(TimeSpan.FromSeconds(dropEvery));
            Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss} dropping {server.ConnectionCount} connection(s)");
            server.DropAll();
        }
    });
}
Console.WriteLine($"Tessellink test server listening on 127.0.0.1 and [::1], port {server.Port}, with {players} seeded players{(prizeGems > 0 ? $" and a prize mail of {prizeGems} gems for each account that joins" : "")}{(mails > 0 ? $", {mails} mails for each account that joins" : "")}{(friends > 0 ? $", {friends} friends for each account that joins" : "")}{(battleBot ? ", a battle-room robot" : "")}; event-banner pictures at {bannerPictures.BaseUrl}. Ctrl+C stops it.");
var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;

// The packaged build settings, found from the working folder or the program's folder upwards.
static BuildSettings? PackagedBuildSettings()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "ClientSettings", "BuildSettings.data");
            if (File.Exists(path)) return SettingsReader.Read<BuildSettings>(File.ReadAllBytes(path));
        }
    }
    return null;
}
