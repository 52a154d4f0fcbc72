using System.Collections;
using System.Globalization;
using SkiaSharp;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Timing;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Text;

namespace Threefold.Game.Gallery;

/// <summary>The local time a saved picture is named after; tests set their own.</summary>
public sealed class SaveClock(Func<DateTime> now)
{
    public static SaveClock System { get; } = new(static () => DateTime.Now);

    public DateTime Now => now();
}

/// <summary>
/// The full-screen viewer's saving: the picture on view is copied the moment the player taps a save button, encoded
/// as PNG at its full size off the main thread, named from the local time and handed to the picture saver for the
/// album "Game". The save runs on the ad service, which outlives the viewer and the level, so closing the viewer or
/// opening another picture neither drops it nor changes what is saved. The note says what happened: saved, or not.
/// </summary>
public sealed class AlbumUI : Component, IAlbumViewer
{
    public const string Album = "Game";
    public const float SaveDelay = 0.95f;
    public const float NoteSeconds = 2f;
    /// <summary>The notes after a save, in the player's language.</summary>
    public static readonly Func<string> SavedNote = Texts.Of("Album.Saved");
    public static readonly Func<string> FailedNote = Texts.Of("Album.Failed");

    public UiImage? albumImage;
    public GameObject? saveText;
    public UiText? saveTextLabel;

    /// <summary>The picture on view.</summary>
    public Illustration? current;

    /// <summary>What the ad-paid save was asked for, taken when its button was tapped.</summary>
    private Sprite? _adPicture;
    private int _copiesHeld;
    private int _noteShown;

    /// <summary>Readable copies made for saving and not yet freed.</summary>
    public int CopiesHeld => Volatile.Read(ref _copiesHeld);

    /// <summary>Saves run here: the ad service lives across loads, the viewer does not even live across a close.</summary>
    public Component Viewer => ADMob.Instance is { IsAlive: true } ads ? ads : this;

    public void Show(Illustration picture)
    {
        current = picture;
        if (albumImage is not null) albumImage.Sprite = picture.LoadFull();
    }

    // The full picture is large: it goes with the viewer.
    protected override void OnDisable()
    {
        current = null;
        if (albumImage is not null) albumImage.Sprite = null;
    }

    /// <summary>The free save of the picture on view.</summary>
    public void SaveCurrentImage()
    {
        if (albumImage?.Sprite is not { } picture) return;
        Viewer.StartCoroutine(SaveImage(picture));
    }

    /// <summary>The ad-paid save: the picture on view now is the one saved once the ad has paid.</summary>
    public void SaveImageAd()
    {
        if (albumImage?.Sprite is not { } picture || ADMob.Instance is not { } ads) return;
        _adPicture = picture;
        ads.albumUI = this;
        ads.IsSaveImg = true;
        ads.ShowRewardedAd(0);
    }

    /// <summary>The ad service's grant: saves what the ad-paid save was asked for.</summary>
    public IEnumerator SaveImage()
    {
        var picture = _adPicture;
        _adPicture = null;
        return SaveImage(picture);
    }

    private IEnumerator SaveImage(Sprite? picture)
    {
        Host.Log.Info("Try Save Image");
        if (picture is null) yield break;
        // Taken now, not when the wait is over: what was on view at the tap is what is saved.
        var copy = ConvertToReadableTexture(picture);
        yield return new WaitForSeconds(SaveDelay);
        var encoding = Task.Run(() => Encode(copy));
        while (!encoding.IsCompleted) yield return null;
        SaveReadableTexture(encoding.Result);
    }

    /// <summary>A copy of the picture's pixels that the encoder can read, at its full size, with alpha.</summary>
    public SKBitmap ConvertToReadableTexture(Sprite texture)
    {
        var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        texture.Rgba.AsSpan().CopyTo(bitmap.GetPixelSpan());
        Interlocked.Increment(ref _copiesHeld);
        return bitmap;
    }

    private readonly record struct Encoded(byte[]? Bytes, string? Error);

    /// <summary>The PNG of the copy, which is freed as soon as its bytes exist (or the encoder has failed).</summary>
    private Encoded Encode(SKBitmap copy)
    {
        try
        {
            using var pixels = copy.PeekPixels();
            using var data = pixels?.Encode(SKPngEncoderOptions.Default);
            return new Encoded(data?.ToArray(), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new Encoded(null, e.Message);
        }
        finally
        {
            copy.Dispose();
            Interlocked.Decrement(ref _copiesHeld);
        }
    }

    private void SaveReadableTexture(Encoded png)
    {
        if (png.Error is { } error)
        {
            Host.Log.Error("Failed to encode texture to PNG: " + error);
            ShowNote(false);
            return;
        }
        if (png.Bytes is not { Length: > 0 } bytes)
        {
            Host.Log.Error("Failed to encode texture to PNG.");
            ShowNote(false);
            return;
        }
        var clock = Host.Services.TryGet<SaveClock>() ?? SaveClock.System;
        var name = clock.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png";
        var saver = Host.Services.TryGet<IPictureSaver>();
        if (saver is null)
        {
            Host.Log.Info("Image save result: False " + name);
            ShowNote(false);
            return;
        }
        var log = Host.Log;
        var permission = saver.SaveImageToGallery(bytes, Album, name, (success, path) =>
        {
            // The name only: the full path would put the user's home folder in the log.
            log.Info("Image save result: " + (success ? "True" : "False") + " " + (path is null ? name : Path.GetFileName(path)));
            ShowNote(success);
        });
        log.Info("Permission result: " + permission);
    }

    private void ShowNote(bool saved)
    {
        if (saveText is not { IsDestroyed: false } || !Viewer.IsAlive) return;
        Viewer.StartCoroutine(ShowSaveText(saved));
    }

    /// <summary>The note for 2 s: saved, or could not save. A later save's note is not cut short by an earlier one's end.</summary>
    public IEnumerator ShowSaveText(bool saved)
    {
        if (saveText is not { IsDestroyed: false } note) yield break;
        var mine = ++_noteShown;
        saveTextLabel?.Show(saved ? SavedNote : FailedNote);
        note.SetActive(true);
        yield return new WaitForSeconds(NoteSeconds);
        if (mine == _noteShown && !note.IsDestroyed) note.SetActive(false);
    }
}
