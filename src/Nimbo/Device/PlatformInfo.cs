using System;
using System.Collections;
using System.IO;
using Misc;
using NimboEngine;
using SystemExt;
using Object = NimboEngine.Object;

namespace Lua4Nimbo;

/// <summary>
/// The scripts' door to the device: queries answered by the app's activity through the edition chosen at
/// set-up, screenshots with thumbnails and photo files in the persistent data folder, textures from image bytes.
/// Every name the scripts give for a file is taken inside the persistent data folder and may not leave it.
/// </summary>
public class PlatformInfo : SingletonComponent<PlatformInfo>
{
    /// <summary>Thumbnails are halved until their PNG is at most this long.</summary>
    public const int ThumbnailMaxBytes = 31999;

    public const string ThumbnailPrefix = "thumb-";

    /// <summary>
    /// The local settings ask to leave the maker's SDK out: set up takes the edition without it. The bundle loader
    /// sets it when it reads those settings.
    /// </summary>
    public static bool IgnoreSdk;

    public PlatformObj? obj;

    /// <summary>The screenshot in progress; at most one runs at a time.</summary>
    public Coroutine? mRoutine;

    protected override void MyAwake()
    {
        obj = IgnoreSdk ? new PlatformObj() : new PlatformQarn();
        obj.init();
        // The reload screen clears its handlers when the reload starts: this one serves the first reload screen.
        Lua4Nimbo.HostWiring.Current.AddPreReloadHandler(ClearLua);
    }

    protected override void MyDestroy()
    {
        obj?.destroy();
    }

    private static PlatformObj Obj =>
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        (Instance ?? throw new NullReferenceException("PlatformInfo has no instance")).obj
        ?? throw new NullReferenceException("PlatformInfo has no platform object");
#pragma warning restore CA2201

    public static bool IsPlatform() => Obj.is_platform();

    public static string loadAssetAsString(string path) => Obj.loadAssetAsString(path);

    public static void ClearLua() => Obj.ClearLua();

    public static int GetBatteryPercentage() => Obj.GetBatteryPercentage();

    public static void GoScore(string appID) => Obj.GoScore(appID);

    public static string GetSysID() => Obj.GetSysID();

    public static void SavePhoto(string path)
    {
        PlatformObj platform = Obj;
        PhotoPath(path);
        platform.SavePhoto(path);
    }

    /// <summary>Deletes the photo and then its thumbnail, each where it exists.</summary>
    public static void RemovePhoto(string fn)
    {
        string photo = PhotoPath(fn);
        string thumb = ThumbnailPath(fn);
        if (IOEx.ExistFile(photo))
            IOEx.FileDelete(photo);
        if (IOEx.ExistFile(thumb))
            IOEx.FileDelete(thumb);
    }

    /// <summary>
    /// Takes a screenshot at the end of this frame into the photo fn and its thumbnail, and hands onfinish a
    /// half-size copy of the screen. While another screenshot is in progress onfinish gets null at once.
    /// </summary>
    public static void CompressPhoto(string fn, Action<Texture2D?>? onfinish)
    {
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        PlatformInfo self = Instance ?? throw new NullReferenceException("PlatformInfo has no instance");
#pragma warning restore CA2201
        if (self.mRoutine != null)
        {
            onfinish?.Invoke(null);
            return;
        }
        string photo = PhotoPath(fn);
        string thumb = ThumbnailPath(fn);
        Coroutine? started = self.StartCoroutine(self.Screenshot(photo, thumb, onfinish));
        if (started == null)
        {
            // Refused (and logged) by the engine: the routine never ran, so no one else will answer.
            onfinish?.Invoke(null);
            return;
        }
        self.mRoutine = started;
    }

    /// <summary>
    /// True when the file is missing or someone else holds it open (opening it for reading without sharing fails
    /// with an input/output error); false when it can be opened. Other failures reach the caller.
    /// </summary>
    public static bool IsFileUnavailable(string path)
    {
        string full = PhotoPath(path);
        if (!IOEx.ExistFile(full))
            return true;
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>A new texture of the decoded image (PNG or JPEG), which takes the image's size; null without bytes.</summary>
    public static Texture2D? Texture2DFromImage(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            Debug.LogError("Texture2DFromImage Error bytes empty.");
            return null;
        }
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        if (!texture.LoadImage(bytes))
            Debug.LogWarning("Texture2DFromImage: the " + bytes.Length + " bytes are no image the engine can decode");
        return texture;
    }

    /// <summary>Only the other mobile platform decodes PNG files natively.</summary>
    public static byte[]? decodePNGIOS(byte[]? bytes, out int w, out int h, out int pixsize)
    {
        w = 0;
        h = 0;
        pixsize = 0;
        return null;
    }

    public static void LoadTex2DRawData(Texture2D tex, byte[] raw)
    {
        ArgumentNullException.ThrowIfNull(tex);
        tex.LoadRawTextureData(raw);
        tex.Apply();
    }

    /// <summary>A file of the persistent data folder named by a script; a name leading out of it is refused.</summary>
    internal static string PhotoPath(string fn) => PathGuard.Resolve(Application.persistentDataPath, fn);

    internal static string ThumbnailPath(string fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        return PhotoPath(ThumbnailPrefix + fn);
    }

    private IEnumerator Screenshot(string photo, string thumb, Action<Texture2D?>? onfinish)
    {
        bool answered = false;
        try
        {
            // The frame must be drawn in full before it is read.
            yield return new WaitForEndOfFrame();
            Texture2D? result = null;
            try
            {
                result = CapturePhoto(photo, thumb);
            }
            catch (Exception e)
            {
                Debug.LogError(e);
            }
            answered = true;
            onfinish?.Invoke(result);
        }
        finally
        {
            mRoutine = null;
            if (!answered)
                AnswerStopped(onfinish);
        }
    }

    // A screenshot stopped before its frame ended (its component went away) still answers, with nothing.
    private static void AnswerStopped(Action<Texture2D?>? onfinish)
    {
        try
        {
            onfinish?.Invoke(null);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Reads the whole screen and writes the photo and its thumbnail; gives the half-size copy.</summary>
    internal static Texture2D CapturePhoto(string photo, string thumb)
    {
        int w = Screen.width, h = Screen.height;
        var shot = new Texture2D(w, h, TextureFormat.RGB24, false);
        try
        {
            shot.ReadPixels(new Rect(0, 0, w, h), 0, 0);
            shot.Apply();
            return WritePhoto(shot, photo, thumb);
        }
        finally
        {
            Object.Destroy(shot);
        }
    }

    /// <summary>
    /// Writes the shot as the photo, then shrinks it (in place) to the half-size copy it gives and to the thumbnail
    /// it writes, an eighth of the shot or smaller until the PNG fits.
    /// </summary>
    internal static Texture2D WritePhoto(Texture2D shot, string photo, string thumb)
    {
        IOEx.WriteAllBytes(photo, shot.EncodeToPNG());
        TextureScale.Scale(shot, 0.5);
        var half = new Texture2D(shot.width, shot.height, TextureFormat.RGB24, false);
        try
        {
            half.SetPixels32(shot.GetPixels32());
            half.Apply();
            TextureScale.Scale(shot, 0.25);
            byte[] png = shot.EncodeToPNG();
            while (png.Length > ThumbnailMaxBytes && (shot.width > 1 || shot.height > 1))
            {
                TextureScale.Scale(shot, 0.5);
                png = shot.EncodeToPNG();
            }
            IOEx.WriteAllBytes(thumb, png);
            return half;
        }
        catch
        {
            Object.Destroy(half);
            throw;
        }
    }
}
