using System;
using System.Collections.Generic;
using System.Linq;

namespace Wumblet.Tools.LayerAnalyzer;

/// <summary>
/// The app's layers as read from app/layers.txt: each "layer" line is one level above the lines before it; the folders
/// on one line are peers that do not use each other; "folder/*" makes every subfolder its own unit on that level.
/// "partial TYPE" lets a partial type keep parts in two folders; "allow FROM TO TYPE" lets one unit use one type (or "*" for every type) of a unit it otherwise may not use.
/// Files directly in app/ (the bootstrap) sit above every layer.
/// </summary>
public sealed class LayerRules
{
    private readonly List<(string Prefix, bool EachSubfolder, int Level)> _units = new();
    private readonly HashSet<(string From, string To, string Type)> _allowed = new();
    private readonly HashSet<string> _splitPartials = new();

    /// <summary>Whether the partial type may keep parts in more than one folder ("partial TYPE").</summary>
    public bool MaySplit(string typeName) => _splitPartials.Contains(typeName);

    public const string Bootstrap = "(app)";

    public IReadOnlyList<string> Errors => _errors;
    private readonly List<string> _errors = new();

    public static LayerRules Parse(string text)
    {
        var rules = new LayerRules();
        var level = 0;
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw.Substring(0, hash) : raw).Trim();
            if (line.Length == 0)
                continue;
            var words = line.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "layer" && words.Length > 1)
            {
                level++;
                foreach (var folder in words.Skip(1))
                {
                    var each = folder.EndsWith("/*", StringComparison.Ordinal);
                    rules._units.Add((each ? folder.Substring(0, folder.Length - 2) : folder.TrimEnd('/'), each, level));
                }
            }
            else if (words[0] == "partial" && words.Length == 2)
                rules._splitPartials.Add(words[1]);
            else if (words[0] == "allow" && words.Length == 4)
                rules._allowed.Add((words[1], words[2], words[3]));
            else
                rules._errors.Add($"layers.txt line {lineNo}: expected 'layer FOLDER...', 'allow FROM TO TYPE' or 'partial TYPE'");
        }
        return rules;
    }

    /// <summary>The unit of a path relative to app/ ("core", "activities/music", the bootstrap), or null outside any.</summary>
    public string? UnitOf(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        if (path.IndexOf('/') < 0)
            return Bootstrap;
        string? best = null;
        var bestLength = -1;
        foreach (var (prefix, each, _) in _units)
        {
            if (!path.StartsWith(prefix + "/", StringComparison.Ordinal) || prefix.Length <= bestLength)
                continue;
            if (each)
            {
                var rest = path.Substring(prefix.Length + 1);
                var slash = rest.IndexOf('/');
                if (slash < 0)
                    continue; // a loose file beside the subfolders belongs to none of them
                best = prefix + "/" + rest.Substring(0, slash);
            }
            else
                best = prefix;
            bestLength = prefix.Length;
        }
        return best;
    }

    private int LevelOf(string unit)
    {
        if (unit == Bootstrap)
            return int.MaxValue;
        foreach (var (prefix, each, level) in _units)
            if (each ? unit.StartsWith(prefix + "/", StringComparison.Ordinal) : unit == prefix)
                return level;
        return -1;
    }

    /// <summary>Whether code in unit <paramref name="from"/> may use type <paramref name="typeName"/> declared in <paramref name="to"/>.</summary>
    public bool MayUse(string from, string to, string typeName)
    {
        if (from == to)
            return true;
        var f = LevelOf(from);
        var t = LevelOf(to);
        if (f < 0 || t < 0)
            return true; // a folder the file does not name is not checked
        if (t < f)
            return true;
        return _allowed.Contains((from, to, typeName)) || _allowed.Contains((from, to, "*"));
    }
}
