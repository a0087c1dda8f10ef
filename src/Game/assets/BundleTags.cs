/*
 * Holds what an asset is meant for (locales, device generations, resolutions, free tags) and
 * flattens it into strings in GetTags, which reads the fields on each call and returns a new list.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Assets;

/// <summary>Declares the tags of an asset for the bundle builder.</summary>
public class BundleTags : Component
{
    /// <summary>
    /// GetTags writes the member's name, not its number: iPad2Gen gives the tag "iPad2Gen", not
    /// "10", so renaming a member changes the tags.
    /// </summary>
    public enum iDeviceGeneration
    {
        Unknown = 0,
        iPhone = 1,
        iPhone3G = 2,
        iPhone3GS = 3,
        iPodTouch1Gen = 4,
        iPodTouch2Gen = 5,
        iPodTouch3Gen = 6,
        iPad1Gen = 7,
        iPhone4 = 8,
        iPodTouch4Gen = 9,
        iPad2Gen = 10,
        iPhone4S = 11,
        iPad3Gen = 12,
        iPhone5 = 13,
        iPodTouch5Gen = 14,
        iPadMini1Gen = 15,
        iPad4Gen = 16,
        iPhoneUnknown = 10001,
        iPadUnknown = 10002,
        iPodTouchUnknown = 10003,
    }

    public struct Resolution
    {
        public int Width;
        public int Height;
    }

    public const char kResolutionDelimiter = 'x';

    public bool Retina;
    public Locales.Code[] Localizations = [];
    public iDeviceGeneration[] iDeviceGenerations = [];
    public Resolution[] Resolutions = [];
    public string[] Tags = [];

    /// <summary>Names of the bundles the asset needs.</summary>
    public string[] Dependencies = [];

    /// <summary>Localizations, generations, resolutions and custom tags without duplicates, then the retina tag when set.</summary>
    public List<string> GetTags()
    {
        var tags = new List<string>();
        void Add(string tag)
        {
            // The first occurrence wins, so the order follows the loops below; the comparison is
            // case-sensitive, so "EN" and "en" would both stay.
            if (!tags.Contains(tag))
                tags.Add(tag);
        }
        foreach (var code in Localizations)
            Add(code.ToString());
        foreach (var generation in iDeviceGenerations)
            Add(generation.ToString());
        // Width 1024 and height 768 give "1024x768"; the invariant culture keeps the digits and
        // sign independent of the machine's locale.
        foreach (var resolution in Resolutions)
            Add(resolution.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + kResolutionDelimiter
                + resolution.Height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (string tag in Tags)
            Add(tag);
        if (Retina)
            tags.Add(BundleConfig.Instance.RetinaTag);
        return tags;
    }
}
