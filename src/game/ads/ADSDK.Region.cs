using System.Collections;
using Evosaur.Engine;

namespace Oru.ADParam;

public partial class ADSDK
{
    /// <summary>The running region lookup, for whoever wants to wait on it.</summary>
    internal TaskHandle? RegionLookup { get; private set; }

    /// <summary>Starts the region lookup unless the region is already known; returns whether it is held back.</summary>
    public bool CheckLimitLocalition()
    {
        if (!isAdInit && !isLimitLocation)
            RegionLookup = StartTask(GetLocationAndCheckLimit(ChannelSettings.Current.IpLookupUrl));
        return isLimitLocation;
    }

    /// <summary>Asks the IP-to-city lookup where the player is and holds adverts back in a listed city.</summary>
    public IEnumerator GetLocationAndCheckLimit(string jsonUrl)
    {
        if (!ChannelSettings.IsAllowedAddress(jsonUrl, out var refused))
        {
            // A build without a lookup host (the desktop) simply has no region rule; a refused address is a fault.
            if (refused.StartsWith("no host configured", StringComparison.Ordinal)) Log.Warning("Region lookup skipped: " + refused);
            else Log.Error("Region lookup skipped: " + refused);
            yield break;
        }
        var req = Runtime.Http.Get(jsonUrl, ChannelSettings.Current.RequestTimeout);
        yield return Wait.Until(() => req.IsDone);
        if (req.Result != HttpResult.Success)
        {
            Log.Error(req.Error);
            yield break;
        }
        isAdInit = true;
        var body = req.Text;
        foreach (var city in limitLocation)
        {
            if (body.Contains(city, StringComparison.Ordinal))
            {
                IsLimitLocation = true;
                break;
            }
        }
    }
}
