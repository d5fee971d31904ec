/*
 * Checks picture serving over HTTP: the init reply names the pictures, and
 * `/uploads/qfz2/<folder>/<name>.jpg` must deliver them. One test walks the catalogues and hashes
 * what comes back, while the other two ask for addresses that must end in 404. Each test starts
 * its own server.
 */
using System.Net;
using System.Security.Cryptography;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class PictureTests : ServerTests
{
    [Fact]
    public async Task Every_picture_the_catalogues_name_is_served_under_its_content_hash()
    {
        await using var server = await StartAsync();
        var init = await server.Client().InitAsync();
        var wanted = init["collection"]!["recipes"]!["objects"]!.AsObject().Select(r => ("recipes", r.Value!.Str("img")))
            .Concat(init["collection"]!["ingredients"]!["objects"]!.AsObject().Select(i => ("ingredients", i.Value!.Str("img"))))
            .Concat(init["utensils"]!.AsArray().Select(u => ("utensils", u!.Str("img"))))
            .ToList();
        // Pins the total at 80, so an empty or shortened catalogue can't let the loop below pass
        // without checking much.
        Assert.Equal(41 + 30 + 9, wanted.Count);

        foreach (var (folder, img) in wanted)
        {
            Assert.Matches("^[0-9a-f]{12}$", img);
            using var response = await server.Http.GetAsync($"/uploads/qfz2/{folder}/{img}.jpg", TestContext.Current.CancellationToken);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/jpeg", response.Content.Headers.ContentType!.MediaType);
            var bytes = await response.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken);
            // The name is the first 12 of the 64 lowercase hex digits of the file's SHA-256, so
            // changed bytes need a new name.
            Assert.Equal(img, Convert.ToHexStringLower(SHA256.HashData(bytes))[..12]);
        }
    }

    /// <summary>
    /// The cases include encoded path steps, an unknown folder, a well-formed name with no picture,
    /// the same name in capitals, and files that are not pictures.
    /// </summary>
    [Theory]
    [InlineData("/uploads/qfz2/recipes/..%2F..%2F..%2Fappsettings.json")]
    [InlineData("/uploads/qfz2/recipes/%2e%2e/pictures.json")]
    [InlineData("/uploads/qfz2/../recipes.json")]
    [InlineData("/uploads/qfz2/foods/abcdef123456.jpg")]
    [InlineData("/uploads/qfz2/recipes/abcdef123456.jpg")]
    [InlineData("/uploads/qfz2/recipes/ABCDEF123456.jpg")]
    [InlineData("/uploads/qfz2/recipes/pictures.json")]
    [InlineData("/uploads/EMOJI-LICENSE.txt")]
    public async Task Anything_but_a_known_picture_name_is_not_found(string path)
    {
        await using var server = await StartAsync();
        using var response = await server.Http.GetAsync(path, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_picture_is_only_served_from_its_own_kind_folder()
    {
        await using var server = await StartAsync();
        var init = await server.Client().InitAsync();
        var recipeImg = init.Recipe(1).Str("img");
        // The name itself exists; only the folder is wrong, so the 404 shows that the folder
        // counts in the lookup.
        using var wrongFolder = await server.Http.GetAsync($"/uploads/qfz2/ingredients/{recipeImg}.jpg", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.NotFound, wrongFolder.StatusCode);
    }
}
