using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Core;

/// <summary>
/// The white flash that starts a saved picture's flight into the gallery: the picture is set upright at full size in
/// the middle, the fader turns white on top of everything, holds a moment and fades out over 1.6 s. The fade stops
/// early once <paramref name="current"/> says a newer save took over.
/// </summary>
public static class SaveFlash
{
    public static IEnumerator Play(RectTransform picture, Image? fader, Func<bool> current)
    {
        picture.AnchoredPosition = Vector2.Zero;
        picture.Transform.LocalScale = Vector3.One;
        picture.Pivot = new Vector2(0.5f, 0.5f);
        picture.Transform.LocalRotation = Quaternion.Identity;
        if (fader is not null)
        {
            fader.GameObject.SetActive(true);
            fader.Transform.SetAsLastSibling();
            fader.Color = Color.White;
        }
        yield return new WaitForSeconds(0.2f);
        for (float t = 0f; t < 1.6f && current(); t += Time.DeltaTime)
        {
            if (fader is not null) fader.Color = new Color(1f, 1f, 1f, 1f - t / 1.6f);
            yield return null;
        }
    }
}
