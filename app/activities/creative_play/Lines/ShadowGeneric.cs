/*
 * Keeps a flat shadow on the ground beneath a moving object and dims it as the object rises. Awake
 * notes the parent, then detaches the shadow so that the parent's rotation and scale no longer
 * reach it; Start picks up the renderer and the tint. LateUpdate then follows the parent's X and
 * Z, works out the alpha, and destroys the shadow once the parent no longer exists.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// A soft shadow lying flat on a ground plane under its parent object, fading out as the parent rises. It leaves its
/// parent when created (keeping its placement) and removes itself once the parent is gone.
/// </summary>
public sealed class ShadowGeneric : Behaviour
{
    public Transform? parentTransform;
    public Renderer? parentRenderer;
    public Vector3 scale;
    public Renderer? rend;
    public float shadowYPosition;
    public float fadeOffHeight = 2.5f;
    public float heightOffset;
    public float maxStrength = 1f;
    public Color tintColor = Color.White;
    public float forceScale;
    public bool readParentAlpha;
    public float shadowStrength;

    protected override void Awake()
    {
        scale = Transform.LocalScale;
        parentTransform = Transform.Parent;
        Transform.SetParent(null, true);
        parentRenderer = parentTransform?.GameObject.GetComponent<Renderer>();
        Transform.Rotation = Wumblet.Engine.Quat.Euler(90f, 0f, 0f);
        if (forceScale > 0f) Transform.LocalScale = new Vector3(forceScale, forceScale, forceScale);
    }

    protected override void Start()
    {
        // A forceScale below 0.02, such as 0.01, is undone here with the scale recorded in Awake.
        if (Transform.LocalScale.X < 0.02f) Transform.LocalScale = scale;
        rend = GameObject.GetComponent<Renderer>();
        if (rend is not null) rend.Material.Color = tintColor;
    }

    protected override void LateUpdate()
    {
        if (parentTransform is null || !parentTransform.GameObject.Exists())
        {
            Destroy(GameObject);
            return;
        }
        var material = rend?.Material;
        if (parentRenderer is not null && !parentRenderer.Enabled)
        {
            if (material is not null) material.Color = new Color(0f, 0f, 0f, 0f);
            return;
        }
        var parentPos = parentTransform.Position;
        // Falls in a straight line with height: with maxStrength 1, fadeOffHeight 2.5 and
        // heightOffset 0, a parent at Y 0 gives 1, at 1.25 gives 0.5 and at 2.5 gives 0. Higher up
        // it turns negative, which the clamp on the colour makes 0.
        shadowStrength = maxStrength * ((fadeOffHeight - parentPos.Y) - heightOffset) / fadeOffHeight;
        if (readParentAlpha && parentRenderer?.SharedMaterial is { } pm) shadowStrength = Math.Clamp(shadowStrength, 0f, pm.Color.A);
        if (material is not null) material.Color = new Color(tintColor.R, tintColor.G, tintColor.B, Math.Clamp(shadowStrength, 0f, maxStrength));
        Transform.Position = new Vector3(parentPos.X, shadowYPosition, parentPos.Z);
    }
}
