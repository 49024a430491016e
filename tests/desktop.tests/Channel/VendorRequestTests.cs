/*
 * Checks how a numeric request id is split into a vendor and a kind of request. The hundreds digit
 * picks the vendor, and the last two digits pick the kind within that vendor's own numbering. Each
 * row is read by one call to VendorRequest.Of, with no shared state.
 */
using Evosaur.Desktop.Channel;

namespace Evosaur.Desktop.Tests;

public class VendorRequestTests
{
    /// <summary>
    /// The same ending can differ by vendor: 307 is a login but 107 is Unsupported, and 112 is
    /// MoreGames while 212 is not. An unsupported event keeps its vendor name; only ids outside the
    /// vendor ranges, here -2 and 600, give an empty one.
    /// </summary>
    [Theory]
    [InlineData(101, "OPPO", RequestKind.AdInit)]
    [InlineData(202, "vivo", RequestKind.GameCenterInit)]
    [InlineData(307, "HUAWEI", RequestKind.Login)]
    [InlineData(407, "Ohayoo", RequestKind.Login)]
    [InlineData(507, "Xiaomi", RequestKind.Login)]
    [InlineData(107, "OPPO", RequestKind.Unsupported)] // OPPO and VIVO have no login
    [InlineData(207, "vivo", RequestKind.Unsupported)]
    [InlineData(105, "OPPO", RequestKind.RewardVideo)]
    [InlineData(505, "Xiaomi", RequestKind.RewardVideo)]
    [InlineData(308, "HUAWEI", RequestKind.InsertedVideo)]
    [InlineData(408, "Ohayoo", RequestKind.Unsupported)] // account switching
    [InlineData(508, "Xiaomi", RequestKind.Native)]
    [InlineData(303, "HUAWEI", RequestKind.Banner)]
    [InlineData(104, "OPPO", RequestKind.Inserted)]
    [InlineData(209, "vivo", RequestKind.Inserted)]
    [InlineData(210, "vivo", RequestKind.Native)]
    [InlineData(110, "OPPO", RequestKind.Native)]
    [InlineData(211, "vivo", RequestKind.Icon)]
    [InlineData(206, "vivo", RequestKind.Splash)]
    [InlineData(112, "OPPO", RequestKind.MoreGames)]
    [InlineData(212, "vivo", RequestKind.Unsupported)]
    [InlineData(-2, "", RequestKind.Unsupported)]
    [InlineData(600, "", RequestKind.Unsupported)]
    public void RequestsAreReadByVendorAndEvent(int id, string vendor, RequestKind kind)
    {
        var r = VendorRequest.Of(id);
        Assert.Equal(vendor, r.Vendor);
        Assert.Equal(kind, r.Kind);
    }
}
