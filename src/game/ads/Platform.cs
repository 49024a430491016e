namespace Oru.ADParam;

/// <summary>The advert platform a build is made for.</summary>
public enum Platform
{
    vivoApk = 0,
    vivoRpk = 1,
    oppoApk = 2,
    oppoRpk = 3,
    huaweiApk = 4,
    huaweiRpk = 5,
    xiaomiApk = 6,
    xiaomiRpk = 7,
}
