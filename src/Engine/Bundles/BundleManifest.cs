/*
 * Turns the bytes of a bundle listing into a parsed description, or into a short reason why it was
 * refused. TryParse is the only way in: it decodes the text strictly, checks the header, reads the
 * key=value lines, then merges the main asset into the asset list and writes the canonical text.
 * The private constructor only stores those results. Bad content is reported through the return
 * value and the problem text, not by an exception.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Zeph.Engine.Bundles;

/// <summary>
/// The listing of an emulated bundle file: UTF-8 text, first line "ENGINE-BUNDLE 1", then "name=", "main=",
/// "asset=" and "scene=" lines. Empty lines and lines starting with '#' are skipped.
/// </summary>
internal sealed class BundleManifest
{
    public const string Header = "ENGINE-BUNDLE 1";

    /// <summary>
    /// Invalid bytes throw instead of turning into replacement characters, which is how TryParse
    /// can tell that a file is not text.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private BundleManifest(string? name, string? main, List<string> assets, List<string> scenes, string canonical)
    {
        Name = name;
        Main = main;
        Assets = assets;
        Scenes = scenes;
        Canonical = canonical;
    }

    /// <summary>The name the listing gives itself, or null.</summary>
    public string? Name { get; }

    /// <summary>
    /// Null when the listing has no "main=" line; otherwise equal to the first entry of Assets.
    /// </summary>
    public string? Main { get; }

    /// <summary>Asset paths in listing order, the main asset first.</summary>
    public IReadOnlyList<string> Assets { get; }

    /// <summary>
    /// Kept in listing order, and unlike Assets with repeats left in.
    /// </summary>
    public IReadOnlyList<string> Scenes { get; }

    /// <summary>The listing's lines in a fixed form; equal listings are the same bundle.</summary>
    public string Canonical { get; }

    public static bool TryParse(byte[] bytes, [NotNullWhen(true)] out BundleManifest? manifest, [NotNullWhen(false)] out string? problem)
    {
        manifest = null;
        string text;
        try
        {
            text = s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return false;
        }
        // GetString keeps a leading byte order mark, and Trim does not remove it, so the header
        // comparison would fail without this step.
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];

        // Split gives at least one element, so lines[0] exists even for empty input, which then
        // fails the header check.
        string[] lines = text.Split('\n');
        if (lines[0].TrimEnd('\r').Trim() != Header)
        {
            problem = $"it does not start with \"{Header}\"";
            return false;
        }

        string? name = null;
        string? main = null;
        var assets = new List<string>();
        var scenes = new List<string>();
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            // Only the first '=' separates, so "asset=a=b" has the key "asset" and the value
            // "a=b".
            int equals = line.IndexOf('=');
            string key = equals < 0 ? line : line[..equals].Trim();
            string value = equals < 0 ? "" : line[(equals + 1)..].Trim();
            if (equals < 0 || value.Length == 0)
            {
                problem = $"line {i + 1} (\"{line}\") is not a key=value line";
                return false;
            }
            switch (key)
            {
                // The guard accepts the first occurrence only; a second "name" or "main" lands on
                // the unguarded labels below and fails the parse.
                case "name" when name is null:
                    name = value;
                    break;
                case "main" when main is null:
                    main = value;
                    break;
                case "asset":
                    assets.Add(value);
                    break;
                case "scene":
                    scenes.Add(value);
                    break;
                case "name":
                case "main":
                    problem = $"line {i + 1} repeats \"{key}=\"";
                    return false;
                default:
                    problem = $"line {i + 1} has the unknown key \"{key}\"";
                    return false;
            }
        }

        // With main "b" and assets "a", "b", "a" the result is "b", "a"; the comparison is
        // case-sensitive.
        var ordered = new List<string>();
        if (main is not null)
            ordered.Add(main);
        foreach (string asset in assets)
        {
            if (!ordered.Contains(asset, StringComparer.Ordinal))
                ordered.Add(asset);
        }
        var canonical = new StringBuilder();
        // An absent name or main leaves the value blank, which no accepted line can produce.
        // Comments, spacing and repeated assets don't show in this text, but the order of assets
        // and scenes does.
        canonical.Append("name=").Append(name).Append('\n').Append("main=").Append(main).Append('\n');
        foreach (string asset in ordered)
            canonical.Append("asset=").Append(asset).Append('\n');
        foreach (string scene in scenes)
            canonical.Append("scene=").Append(scene).Append('\n');

        manifest = new BundleManifest(name, main, ordered, scenes, canonical.ToString());
        problem = null;
        return true;
    }
}
