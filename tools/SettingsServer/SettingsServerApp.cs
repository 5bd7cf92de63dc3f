using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace PuzzleIsland.SettingsServer;

/// <summary>
/// The local settings server for trying the game's remote parts: the settings documents under
/// "games/settings/&lt;id&gt;" (the catalogue is the document 7095) and the static files (the promoted apps'
/// and the tests' packages) under "static/", all read from one data folder. Names in a request are plain names
/// only, so no request reaches a file outside the folder.
/// </summary>
public static class SettingsServerApp
{
    public static WebApplication Build(string dataFolder, string url, bool quiet = false)
    {
        var root = Path.GetFullPath(dataFolder);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseUrls(url);
        if (quiet)
        {
            builder.Logging.ClearProviders();
        }

        var app = builder.Build();
        app.MapGet("/games/settings/{id}", (string id) =>
        {
            var file = PlainName(id) ? Path.Combine(root, "settings", id + ".json") : null;
            return file != null && File.Exists(file) ? Results.File(file, "application/json") : Results.NotFound();
        });
        app.MapGet("/static/{**path}", (string path) =>
        {
            var file = StaticFile(root, path);
            return file != null ? Results.File(file, "application/zip") : Results.NotFound();
        });
        return app;
    }

    /// <summary>The data folder: the nearest content/server above the current folder.</summary>
    public static string FindDataFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "server");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No content/server folder above the current folder; give one with --data.");
    }

    private static bool PlainName(string s) =>
        s.Length is > 0 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && !s.StartsWith('.');

    private static string? StaticFile(string root, string path)
    {
        var parts = path.Split('/');
        if (parts.Length is 0 or > 4 || !parts.All(PlainName))
        {
            return null;
        }

        var file = Path.Combine(new[] { root, "static" }.Concat(parts).ToArray());
        return File.Exists(file) ? file : null;
    }
}
