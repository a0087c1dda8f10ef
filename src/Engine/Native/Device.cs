using System.Globalization;
using Zeph.Engine.Core;

namespace Zeph.Engine.Native;

/// <summary>The device the game runs on.</summary>
public static class Device
{
    /// <summary>Model name ("Desktop PC" unless set).</summary>
    public static string Model
    {
        get => EngineContext.Require().DeviceModel;
        set => EngineContext.Require().DeviceModel = value ?? "";
    }

    /// <summary>Country of the default locale ("US", "FR", ...); empty when the locale names no region.</summary>
    public static string LocaleCountry => EngineContext.Require().Options.LocaleCountry ?? HostRegion()?.TwoLetterISORegionName ?? "";

    /// <summary>Currency of the default locale ("USD", "EUR", ...).</summary>
    public static string CurrencyCode => EngineContext.Require().Options.CurrencyCode ?? HostRegion()?.ISOCurrencySymbol ?? "USD";

    private static RegionInfo? HostRegion()
    {
        try
        {
            string name = CultureInfo.CurrentCulture.Name;
            return string.IsNullOrEmpty(name) ? null : new RegionInfo(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
