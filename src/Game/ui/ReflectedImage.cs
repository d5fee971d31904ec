using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The picture of a recipe, ingredient or utensil from the server, with its "+n" count label.
/// A picture is downloaded the first time it is needed and kept in the local cache; later
/// displays read the cache and send nothing.
/// </summary>
public class ReflectedImage : Behaviour
{
    public RawImage image = null!;
    public Picture? defaultImage;
    public Picture? missingImage;
    public View shadow = null!;
    public View ImageGo = null!;
    public View DefaultGo = null!;
    public View PreloadImage = null!;
    public Text nbAllTextGreen = null!, nbAllTextWhite = null!;
    public bool caching = true;
    /// <summary>Downloads run on the server client, so they go on while this view is hidden.</summary>
    public Behaviour? camMono;

    // Each display request takes a ticket; a slower answer to an older request never replaces a newer picture.
    int ticket;
    string? shownPath, shownType, shownHash;

    public override void Awake()
    {
        camMono = RemoteProvider.current;
        hideNb();
    }

    /// <summary>Shows the server picture of this kind and image name; the id only says whose picture it is.</summary>
    public void SetImage(string type, int id, string imageHash)
    {
        shadow?.SetActive(true);
        ImageGo?.SetActive(true);
        DefaultGo?.SetActive(false);
        // Every request takes its ticket, even one for the picture already shown: an older download
        // still on its way must not replace it.
        int mine = ++ticket;
        // Already on display (a page rebuilt with the same recipes): nothing to fetch.
        if (shownPath != null && type == shownType && imageHash == shownHash)
        {
            PreloadImage?.SetActive(false);
            return;
        }
        if (!PictureCache.IsPlainName(type) || !PictureCache.IsPlainName(imageHash))
        {
            DebugLog.Warning("no picture for the name \"" + imageHash + "\" of a " + type);
            PreloadImage?.SetActive(false);
            MissingImage();
            return;
        }
        var path = PictureCache.FilePath(type, imageHash);
        if (caching && PictureCache.TryGetDecoded(path, out var kept)) { Show(kept, path, type, imageHash); return; }
        PreloadImage?.SetActive(true);
        StartTask(ct => Fetch(type, imageHash, path, mine, ct));
    }

    async Task Fetch(string type, string imageHash, string path, int mine, CancellationToken ct)
    {
        if (caching && Services.Files.Exists(path))
        {
            var bytes = PictureCache.Load(path);
            var cached = bytes == null ? null : Services.Pictures?.Decode(bytes, path);
            if (cached != null)
            {
                PictureCache.KeepDecoded(path, cached);
                if (mine == ticket) Show(cached, path, type, imageHash);
                await Tasks.NextFrame(ct);
                return;
            }
            // A damaged copy: fetch the picture again, which replaces the file.
            DebugLog.Warning("the cached picture " + path + " does not decode; downloading it again");
        }
        await Tasks.NextFrame(ct);
        var url = PictureCache.Url(RemoteProvider.current?.serverUrl ?? "", type, imageHash);
        var runner = camMono != null && !camMono.View.IsDestroyed ? camMono : this;
        _ = runner.StartTask(c => Download(url, path, type, imageHash, mine, c));
    }

    async Task Download(string url, string path, string type, string imageHash, int mine, CancellationToken ct)
    {
        WebResponse www;
        try { www = await Services.Web.GetAsync(url, ct); }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
        // Anything else, a time-out of the web client's own included, is a download that failed.
        catch (Exception e) { www = new WebResponse { IsNetworkError = true, Error = e.Message }; }
        bool latest = mine == ticket && !Gone;
        if (latest) PreloadImage?.SetActive(false);
        var picture = www == null || www.IsError ? null : Services.Pictures?.Decode(www.Bytes, path);
        if (picture == null)
        {
            // Nothing reached us, or what came is no picture: show the missing picture and keep nothing.
            DebugLog.Warning("picture not downloaded: " + url + " " + (www?.Error ?? ""));
            if (latest) MissingImage();
            return;
        }
        if (latest) Show(picture, path, type, imageHash);
        if (!caching) return;
        PictureCache.Save(path, www!.Bytes);
        PictureCache.KeepDecoded(path, picture);
    }

    bool Gone => View == null || View.IsDestroyed;


    void Show(Picture picture, string path, string type, string imageHash)
    {
        SetTexture(picture);
        shownPath = path;
        shownType = type;
        shownHash = imageHash;
        PreloadImage?.SetActive(false);
    }

    /// <summary>The empty-slot look: the default picture instead of the server picture.</summary>
    public void SetDefaultImage()
    {
        ticket++;
        shownPath = null;
        SetTexture(defaultImage);
        shadow?.SetActive(false);
        ImageGo?.SetActive(false);
        DefaultGo?.SetActive(true);
        PreloadImage?.SetActive(false);
    }

    public void MissingImage()
    {
        if (Gone) return;
        shownPath = null;
        SetTexture(missingImage);
    }

    public void SetTexture(Picture? texture)
    {
        if (image != null) image.Texture = texture;
    }

    public void SetSize(float size) => View.Size(size, size);

    /// <summary>Shows "+" and nb − 1 on the picture, or nothing when that is 0 or less.</summary>
    public void SetNbAll(int nb)
    {
        int n = nb - 1;
        var text = n > 0 ? "+" + n.ToString(CultureInfo.InvariantCulture) : "";
        foreach (var t in new[] { nbAllTextGreen, nbAllTextWhite })
        {
            if (t == null) continue;
            t.View.SetActive(n > 0);
            if (n > 0) t.Content = text;
        }
    }

    public void hideNb()
    {
        nbAllTextGreen?.View.SetActive(false);
        nbAllTextWhite?.View.SetActive(false);
    }

    /// <summary>Bound to a tap on an empty card: explains how recipes are won.</summary>
    public void DisplayEmptyImageHint()
    {
        DebugLog.Log("EmptyCardHint Popup!");
        AppController.current?.DisplayHintPopup(0, true, true);
    }

    /// <summary>The picture flies out to a random point, then off towards the fridge, and is gone.</summary>
    public void MoveToFridge(float delay)
    {
        float width = AppData.canvasWidth;
        float toX = 400 - width * 0.5f;
        float toY = width / ((float)Screen.width / Screen.height) * 0.5f - 50;
        View.TweenMove(GameRandom.Range(-500f, 500f), GameRandom.Range(-170f, 430f), GameRandom.Range(0.2f, 0.3f))
            .Then(() => View.TweenMove(toX, toY, 0.5f)).OnComplete(View.Destroy);
    }
}
