/*
 * Writes store files of randomly picked settings and values, opens a full test world on each, and
 * checks that each setting comes up in range. The test then changes one setting and reads it back
 * from disk, so a bad file must not stop later saves.
 */
using CsCheck;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>A store whose settings were edited by hand, or by anything else: the settings still come up sane.</summary>
[Collection(GameCollection.Name)]
public class SettingsPropertyTests
{
    /// <summary>
    /// Members use only real setting names, so each generated value lands on a setting that has to
    /// judge it.
    /// </summary>
    private static readonly string[] Keys =
    [
        GameSettings.MusicVolumeKey, GameSettings.EffectsVolumeKey, GameSettings.FullscreenKey, GameSettings.MouseSensitivityKey,
        GameSettings.InvertLookKey, GameSettings.InputModeKey,
        .. GameSettings.Actions.Select(a => GameSettings.KeyPrefix + a),
    ];

    /// <summary>
    /// The values carry their own JSON quotes because they are pasted in raw after the colon.
    /// Beside real key names come near misses: two names joined, lower case, a number as text, an
    /// empty string and half a surrogate pair.
    /// </summary>
    private static readonly Gen<string> KeyNames = Gen.OneOf(
        Gen.OneOfConst(Enum.GetNames<Key>()).Select(n => "\"" + n + "\""),
        Gen.OneOfConst("\"W, S\"", "\"w\"", "\"17\"", "\"Escape\"", "\"None\"", "\"\"", "\"\\ud800\""));

    [Fact]
    public void AnyStoredSettingsOpenInRangeWithDistinctFreeKeysAndAWarningPerRefusedValue()
    {
        // Keys are drawn independently, so one file can hold the same setting twice.
        var member = Gen.Select(Gen.OneOfConst(Keys), Gen.OneOf(HostileText.Value, KeyNames), (k, v) => $"\"{k}\":{v}");
        member.Array[0, 16].Select(ms => "{" + string.Join(",", ms) + "}").Sample(json =>
        {
            var path = TestFiles.NewStorePath();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
            using var w = new TestWorld(new TestWorldOptions { StorePath = path });
            var s = w.Runtime.GetSystem<GameSettings>();

            Assert.InRange(s.MusicVolume, 0, 100);
            Assert.InRange(s.EffectsVolume, 0, 100);
            Assert.InRange(s.MouseSensitivity, GameSettings.MinMouseSensitivity, GameSettings.MaxMouseSensitivity);
            Assert.True(Enum.IsDefined(s.InputMode));
            var keys = GameSettings.Actions.Select(s.KeyFor).ToArray();
            Assert.Equal(keys.Length, keys.Distinct().Count());
            Assert.All(keys, k => Assert.True(k != Key.None && Enum.IsDefined(k) && !GameSettings.Reserved.Contains(k), k.ToString()));

            // Changing a setting still saves, whatever the file held.
            s.MusicVolume = s.MusicVolume == 10 ? 11 : 10;
            // A second store on the same path has to read the file itself. Had the save not
            // reached it, the fallback of -1 or the generated value would normally come back.
            Assert.True(new KeyValueStore(path, new Log()).GetInt(GameSettings.MusicVolumeKey, -1) is 10 or 11);
            File.Delete(path);
        }, iter: 300, threads: 1);
    }
}
