using System.Globalization;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Pictures of chosen frames (<c>--frame-shots 1,6,c0,c6</c>): "N" is the N-th drawn frame, "cN" the N-th frame
/// after the last scripted click (c0 the frame that handles the click). Each is saved as frame-ITEM.png in the
/// working folder; the first frame of a screen shows what a player meets first.
/// </summary>
public sealed class FrameShots
{
    public readonly record struct Shot(bool AfterClick, int Frame, string Name);

    public FrameShots(IReadOnlyList<Shot> shots) => Shots = shots;

    public IReadOnlyList<Shot> Shots { get; }

    public static FrameShots Parse(string text)
    {
        var list = new List<Shot>();
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            bool click = item.StartsWith('c');
            var digits = click ? item[1..] : item;
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || (!click && n < 1) || n > 100_000)
                throw new HostOptionsException($"--frame-shots wants frame numbers from 1 or cN after a click (joined by ','), not \"{item}\".");
            list.Add(new Shot(click, n, item));
        }
        if (list.Count == 0) throw new HostOptionsException("--frame-shots needs at least one frame.");
        return new FrameShots(list);
    }

    /// <summary>The file names due this frame.</summary>
    public IEnumerable<string> Due(int frame, int? clickFrame)
    {
        foreach (var s in Shots)
        {
            bool due = s.AfterClick ? clickFrame != null && frame - clickFrame.Value == s.Frame : frame == s.Frame;
            if (due) yield return $"frame-{s.Name}.png";
        }
    }
}
