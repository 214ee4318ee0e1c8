/*
 * Converts between mesh JSON and engine meshes. Read and FromJson both deserialize a MeshFile and
 * hand it to Build, which checks each array before giving it to the mesh; they differ in how
 * failure is reported, a logged null against a FormatException. Write goes the other way and
 * leaves out optional data the mesh lacks. Build works in a fixed order: vertices, per-vertex
 * data, sub-meshes, then the normals and bounds derived from them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>
/// Reads and writes mesh files (".mesh", JSON; docs/CONTENT_FORMATS.md) as engine <see cref="Mesh"/>es. A file that is
/// not a valid mesh (wrong counts, indices outside the vertices, numbers that are not finite, too large) gives null and
/// one error naming it, never an exception.
/// </summary>
public static class MeshFormat
{
    /// <summary>Vertices a mesh file may hold.</summary>
    public const int MaxVertices = 1 << 20;
    /// <summary>Triangle indices a mesh file may hold (all sub-meshes).</summary>
    public const int MaxIndices = 3 << 21;
    /// <summary>
    /// Upper bound only; Build also refuses a file with no sub-mesh at all.
    /// </summary>
    public const int MaxSubMeshes = 64;

    public static Mesh? Read(string path, byte[] bytes)
    {
        try
        {
            // The JSON text "null" deserializes to null without an exception, so it is turned into
            // one here and takes the same route as other bad input.
            var file = JsonSerializer.Deserialize(bytes, MeshJson.Default.MeshFile) ?? throw new FormatException("the file is empty");
            return Build(file, ContentAssetLoaders.NameOf(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"MeshFormat::Read - '{Log.Escape(path)}' is not a mesh: {Log.Escape(e.Message)}");
            return null;
        }
    }

    /// <summary>A mesh given in place (a data asset's or template's field); throws <see cref="FormatException"/> when invalid.</summary>
    public static Mesh FromJson(string json, string name)
    {
        try
        {
            var file = JsonSerializer.Deserialize(json, MeshJson.Default.MeshFile) ?? throw new FormatException("the mesh is empty");
            // Build reports bad content as FormatException already; only the parser's
            // JsonException needs wrapping to keep the one exception type callers are promised.
            return Build(file, name);
        }
        catch (JsonException e) { throw new FormatException("not a mesh: " + e.Message, e); }
    }

    /// <summary>The file text of <paramref name="mesh"/> (what the content pipeline writes).</summary>
    public static string Write(Mesh mesh, string? name = null)
    {
        static float[][] Rows<T>(T[] items, Func<T, float[]> row) => items.Select(row).ToArray();
        // Empty optional arrays become null, which Build treats as absent; an empty array would
        // fail its one-entry-per-vertex check. Colours are written with alpha last: R 255, G 128,
        // B 0, A 255 gives "#FF8000FF".
        var file = new MeshFile
        {
            Name = name ?? mesh.Name,
            Vertices = Rows(mesh.Vertices, v => new[] { v.X, v.Y, v.Z }),
            Uv = mesh.UV.Length > 0 ? Rows(mesh.UV, v => new[] { v.X, v.Y }) : null,
            Uv2 = mesh.UV2.Length > 0 ? Rows(mesh.UV2, v => new[] { v.X, v.Y }) : null,
            Normals = mesh.Normals.Length > 0 ? Rows(mesh.Normals, v => new[] { v.X, v.Y, v.Z }) : null,
            Colors = mesh.Colors32.Length > 0 ? mesh.Colors32.Select(c => "#" + c.R.ToString("X2", CultureInfo.InvariantCulture) + c.G.ToString("X2", CultureInfo.InvariantCulture) + c.B.ToString("X2", CultureInfo.InvariantCulture) + c.A.ToString("X2", CultureInfo.InvariantCulture)).ToArray() : null,
            SubMeshes = Enumerable.Range(0, mesh.SubMeshCount).Select(mesh.GetTriangles).ToArray(),
        };
        return JsonSerializer.Serialize(file, MeshJson.Default.MeshFile);
    }

    private static Mesh Build(MeshFile f, string fallbackName)
    {
        var rows = f.Vertices ?? throw new FormatException("'vertices' is missing");
        int n = rows.Length;
        // Checked before the arrays below are allocated, since their size follows from n.
        if (n > MaxVertices) throw new FormatException($"{n} vertices (at most {MaxVertices})");
        var vertices = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var r = rows[i] ?? throw new FormatException($"vertex {i} is null");
            if (r.Length is not (2 or 3)) throw new FormatException($"vertex {i} has {r.Length} numbers (2 or 3)");
            // A flat vertex gets depth zero: [1, 2] becomes (1, 2, 0).
            vertices[i] = new Vector3(Finite(r[0], "vertex", i), Finite(r[1], "vertex", i), r.Length == 3 ? Finite(r[2], "vertex", i) : 0f);
        }
        var mesh = new Mesh { Name = string.IsNullOrEmpty(f.Name) ? fallbackName : f.Name };
        mesh.SetVertices(vertices);
        if (f.Uv is { } uv) mesh.SetUVs(0, Pairs(uv, n, "uv"));
        if (f.Uv2 is { } uv2) mesh.SetUVs(1, Pairs(uv2, n, "uv2"));
        if (f.Normals is { } normals)
        {
            // Normals pair with vertices by index, so both lists must have the same length; uv,
            // uv2 and colours follow the same rule.
            if (normals.Length != n) throw new FormatException($"'normals' has {normals.Length} entries for {n} vertices");
            var ns = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var r = normals[i];
                if (r is null || r.Length != 3) throw new FormatException($"normal {i} is not three numbers");
                ns[i] = new Vector3(Finite(r[0], "normal", i), Finite(r[1], "normal", i), Finite(r[2], "normal", i));
            }
            mesh.SetNormals(ns);
        }
        if (f.Colors is { } colors)
        {
            if (colors.Length != n) throw new FormatException($"'colors' has {colors.Length} entries for {n} vertices");
            var cs = new Color32[n];
            for (int i = 0; i < n; i++) cs[i] = (Color32)ParseColor(colors[i], i);
            mesh.SetColors(cs);
        }
        var subs = f.SubMeshes ?? throw new FormatException("'subMeshes' is missing");
        if (subs.Length == 0 || subs.Length > MaxSubMeshes) throw new FormatException($"{subs.Length} sub-meshes (1 to {MaxSubMeshes})");
        // Counts indices across all sub-meshes, so the limit cannot be passed by splitting them
        // up. A long keeps the sum from overflowing before it is compared.
        long total = 0;
        // The number of sub-meshes is set before the loop fills them by index.
        mesh.SubMeshCount = subs.Length;
        for (int s = 0; s < subs.Length; s++)
        {
            var tris = subs[s] ?? throw new FormatException($"sub-mesh {s} is null");
            total += tris.Length;
            if (total > MaxIndices) throw new FormatException($"more than {MaxIndices} triangle indices");
            if (tris.Length % 3 != 0) throw new FormatException($"sub-mesh {s} has {tris.Length} indices, not a multiple of 3");
            // The unsigned cast tests both ends at once: -1 becomes 4294967295, which is not below
            // n. With no vertices, any index is refused, while an empty index list still passes.
            foreach (var t in tris)
                if ((uint)t >= (uint)n) throw new FormatException($"sub-mesh {s} names vertex {t} of {n}");
            mesh.SetTriangles(tris, s);
        }
        // Needs the triangles, so it comes after the loop. Normals given in the file are kept as
        // they are.
        if (f.Normals is null) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Shared by both uv channels; the "what" text only names the channel in errors.
    /// </summary>
    private static Vector2[] Pairs(float[][] rows, int n, string what)
    {
        if (rows.Length != n) throw new FormatException($"'{what}' has {rows.Length} entries for {n} vertices");
        var r = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var p = rows[i];
            if (p is null || p.Length != 2) throw new FormatException($"{what} {i} is not two numbers");
            r[i] = new Vector2(Finite(p[0], what, i), Finite(p[1], what, i));
        }
        return r;
    }

    /// <summary>
    /// A JSON number too large for a float, such as 1e99, can arrive as infinity, so finiteness is
    /// tested on the parsed value.
    /// </summary>
    private static float Finite(float v, string what, int i) => float.IsFinite(v) ? v : throw new FormatException($"{what} {i} is not a finite number");

    private static Color ParseColor(string? s, int i)
    {
        // Length 7 is "#" with six hex digits, length 9 adds two for alpha. Checking the form
        // first means Color.Hex only gets text of this shape.
        if (s is null || s.Length is not (7 or 9) || s[0] != '#' || !s.AsSpan(1).ToString().All(Uri.IsHexDigit))
            throw new FormatException($"colour {i} is not \"#RRGGBB[AA]\"");
        return Color.Hex(s);
    }
}
