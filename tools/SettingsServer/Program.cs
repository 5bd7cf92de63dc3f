/*
 * Reads the data folder and address from the command line, then builds the server and blocks in
 * Run until it shuts down.
 */
using PuzzleIsland.SettingsServer;

// dotnet run --project tools/SettingsServer [-- --data DIR] [--urls http://127.0.0.1:5080]
string? data = null;
var url = "http://127.0.0.1:5080";
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A flag given last, without a value, fails this guard and falls to default, which exits
        // with 2.
        case "--data" when i + 1 < args.Length:
            data = args[++i];
            break;
        case "--urls" when i + 1 < args.Length:
            url = args[++i];
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: SettingsServer [--data DIR] [--urls URL]");
            return 2;
    }
}

var app = SettingsServerApp.Build(data ?? SettingsServerApp.FindDataFolder(), url);
Console.WriteLine($"Settings server on {url}; point the game at it with --server {url}");
app.Run();
return 0;
