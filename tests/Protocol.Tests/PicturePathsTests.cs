/*
 * Checks that a picture's address is built from the server address, the folder belonging to its
 * kind and the picture's name with .jpg added, one row for each kind.
 */
using Yumlira.Protocol;

namespace Yumlira.Protocol.Tests;

public class PicturePathsTests
{
    [Theory]
    [InlineData(PicturePaths.Recipe, "http://127.0.0.1:5000/uploads/qfz2/recipes/ab12cd34ef56.jpg")]
    [InlineData(PicturePaths.Ingredient, "http://127.0.0.1:5000/uploads/qfz2/ingredients/ab12cd34ef56.jpg")]
    [InlineData(PicturePaths.Utensil, "http://127.0.0.1:5000/uploads/qfz2/utensils/ab12cd34ef56.jpg")]
    public void Each_kind_of_picture_comes_from_its_own_folder_of_the_upload_area(string kind, string url) =>
        Assert.Equal(url, PicturePaths.Url("http://127.0.0.1:5000", kind, "ab12cd34ef56"));
}
