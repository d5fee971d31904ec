using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Yumlira.Protocol;

namespace Yumlira.Server.Api;

/// <summary>
/// The pictures of recipes, ingredients and utensils. Only names the content lists are served, from the
/// three picture folders; anything else, path characters included, is a plain 404.
/// </summary>
public static partial class PictureEndpoints
{
    private static readonly string[] Folders = PicturePaths.Kinds.Select(PicturePaths.Folder).ToArray();

    [GeneratedRegex("^[a-f0-9]{6,32}$")]
    private static partial Regex PictureName();

    public static void MapPictures(this IEndpointRouteBuilder app, GameServices services, string contentPath)
    {
        var root = Path.GetFullPath(Path.Combine([contentPath, .. PicturePaths.UploadArea]));
        app.MapGet("/" + string.Join("/", PicturePaths.UploadArea) + "/{folder}/{file}", (string folder, string file, HttpContext http) =>
        {
            if (!Folders.Contains(folder) || !file.EndsWith(PicturePaths.Extension, StringComparison.Ordinal)) return Results.NotFound();
            var img = file[..^PicturePaths.Extension.Length];
            if (!PictureName().IsMatch(img) || !services.Content.Pictures.IsKnown(folder, img)) return Results.NotFound();
            var path = Path.Combine(root, folder, PicturePaths.FileName(img));
            if (!File.Exists(path)) return Results.NotFound();
            // A picture's name is a hash of its bytes: a changed picture comes under a new name.
            http.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
            return Results.File(path, "image/jpeg");
        });
    }
}
