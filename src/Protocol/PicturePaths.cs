namespace Yumlira.Protocol;

/// <summary>
/// Where the pictures of recipes, ingredients and utensils are served: "/uploads/qfz2/{kind}s/{img}.jpg"
/// on the game server, an "img" being the picture's short name the catalogues give.
/// </summary>
public static class PicturePaths
{
    public const string Recipe = "recipe";
    public const string Ingredient = "ingredient";
    public const string Utensil = "utensil";

    public static readonly IReadOnlyList<string> Kinds = [Recipe, Ingredient, Utensil];

    /// <summary>The upload area under the server address, as path segments.</summary>
    public static readonly IReadOnlyList<string> UploadArea = ["uploads", "qfz2"];

    public const string Extension = ".jpg";

    /// <summary>The folder of a kind's pictures: "recipes", "ingredients", "utensils".</summary>
    public static string Folder(string kind) => kind + "s";

    /// <summary>The path a picture is served at, for example "/uploads/qfz2/recipes/ab12cd.jpg".</summary>
    public static string UrlPath(string kind, string img) => "/" + string.Join("/", UploadArea) + "/" + Folder(kind) + "/" + FileName(img);

    public static string FileName(string img) => img + Extension;

    /// <summary>The picture's download address on a server (given without a trailing "/").</summary>
    public static string Url(string serverUrl, string kind, string img) => serverUrl + UrlPath(kind, img);
}
