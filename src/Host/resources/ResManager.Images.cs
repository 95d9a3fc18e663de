/*
 * Downloads a texture and shows it on an image as a sprite. SetImageWithPath starts the
 * DownloadInto routine and records it in setImageDic, which both that routine and DelSetImageTask
 * clear. The entry marks the image as busy: a second request throws until the download ends or is
 * cancelled.
 */
using System.Collections;
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Engine.Web;

namespace Host.Resources;

/// <summary>Pictures from a path or URL into image components; one pending download per image.</summary>
public sealed partial class ResManager
{
    public Dictionary<Image, Routine> setImageDic = [];

    public void SetImageWithPath(Image? image, string? path, Action<bool>? callback)
    {
        if (image is null || string.IsNullOrEmpty(path))
        {
            callback?.Invoke(false);
            return;
        }

        if (setImageDic.ContainsKey(image))
        {
            throw new InvalidOperationException($"The image '{image.Name}' is already waiting for a picture.");
        }

        // A routine that ended inside this call (a refused URL) leaves nothing pending.
        var routine = StartRoutine(DownloadInto(image, path, callback));
        if (!routine.IsDone)
        {
            setImageDic[image] = routine;
        }
    }

    /// <summary>
    /// Does nothing when the image has no pending download.
    /// </summary>
    public void DelSetImageTask(Image image)
    {
        if (setImageDic.Remove(image, out var routine))
        {
            routine.Stop();
        }
    }

    private IEnumerator DownloadInto(Image image, string path, Action<bool>? callback)
    {
        using var request = WebRequest.GetTexture(path);
        request.Send();
        yield return request;
        if (request.IsError || request.IsHttpError || request.Texture is null)
        {
            callback?.Invoke(false);
            setImageDic.Remove(image);
            yield break;
        }

        // Without its entry the download counts as cancelled, so the image stays unchanged and the
        // callback is not called.
        if (!setImageDic.ContainsKey(image))
        {
            yield break;
        }

        var texture = request.Texture;
        // The rect spans the whole texture: a 64 by 32 picture gives (0, 0, 64, 32).
        image.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Vector4.Zero, 100f);
        callback?.Invoke(true);
        setImageDic.Remove(image);
    }
}
