/*
 * Animates a saved picture from the middle of the screen to a target rectangle. Show replaces any
 * frame still on screen and starts the Fly coroutine, which builds the frame under this object's
 * RectTransform, pops it up, holds it, flies it off and finally destroys both frame and texture.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// A saved picture pops up in a white frame in the middle of the screen and flies into the save button, shrinking and
/// fading as it goes; then its texture is freed.
/// </summary>
public sealed class FramedPictureFlight : Behaviour
{
    public const float PopTime = 0.35f;
    public const float HoldTime = 0.6f;
    public const float FlyTime = 0.7f;

    /// <summary>
    /// Without a target the end point equals the start, so the picture shrinks and fades in place.
    /// </summary>
    public RectTransform? target;
    private GameObject? current;

    /// <summary>Shows <paramref name="picture"/> (it belongs to the flight from now on).</summary>
    public void Show(Texture2D picture)
    {
        if (current.Exists()) Destroy(current);
        StartCoroutine(Fly(picture));
    }

    private IEnumerator Fly(Texture2D picture)
    {
        var parent = GameObject.GetComponent<RectTransform>()!;
        // The height is fixed and the width keeps the picture's proportions: 1024 by 768 gives 560
        // by 420, in a frame of 596 by 456.
        float h = 420f, w = h * picture.Width / Math.Max(1, picture.Height);
        var frame = UIFactory.CreatePanel(parent.Transform, "FramedPicture", new Vector2(w + 36, h + 36), Velk.Core.UI.Palette.White);
        frame.RaycastTarget = false;
        current = frame.GameObject;
        var photo = UIFactory.CreateRect("Picture", frame.Transform, new Vector2(w, h)).GameObject.AddComponent<RawImage>();
        photo.Texture = picture;
        photo.RaycastTarget = false;
        var rt = frame.RectTransform;
        var start = Vector2.Zero;
        var end = start;
        if (target is not null)
        {
            var corners = target.GetWorldCorners();
            var centre = (corners[0] + corners[2]) / 2f;
            var local = parent.Transform.InverseTransformPoint(centre);
            end = new Vector2(local.X, local.Y);
        }
        for (float t = 0; t < PopTime; t += Time.DeltaTime)
        {
            float k = Velk.CreativePlay.Tween.BounceOut(t, 0.2f, 0.8f, PopTime);
            rt.Transform.LocalScale = new Vector3(k, k, 1);
            yield return null;
        }
        // The loop stops at the first time past PopTime, so its last scale may fall short of 1.
        rt.Transform.LocalScale = Vector3.One;
        yield return new WaitForSeconds(HoldTime);
        for (float t = 0; t < FlyTime; t += Time.DeltaTime)
        {
            float k = Velk.CreativePlay.Tween.QuadInOut(t, 0f, 1f, FlyTime);
            rt.AnchoredPosition = Vector2.Lerp(start, end, k);
            // Halfway (k = 0.5) the scale is 0.56 and the alpha 0.75; at the end they reach 0.12
            // and 0.
            float s = 1f - 0.88f * k;
            rt.Transform.LocalScale = new Vector3(s, s, 1);
            frame.Color = frame.Color with { A = 1f - k * k };
            photo.Color = photo.Color with { A = 1f - k * k };
            yield return null;
        }
        Destroy(frame.GameObject);
        // Destroying the frame does not free the texture its RawImage shows, so the picture is
        // destroyed separately.
        Destroy(picture);
        current = null;
    }
}
