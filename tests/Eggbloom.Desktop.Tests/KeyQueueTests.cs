/*
 * Pushes scripted key events into a KeyQueue before each frame and writes what every frame hands
 * out as one string, "v" for down, "^" for up and "." for an idle frame.
 */
namespace Eggbloom.Desktop.Tests;

public class KeyQueueTests
{
    private const int A = 65;
    private const int B = 66;

    private static string Play(params (int Key, bool Down)[][] beforeFrames)
    {
        var queue = new KeyQueue();
        var frames = new List<string>();
        // The eight extra frames drain what still waits after the script ends.
        for (var f = 0; f < beforeFrames.Length + 8; f++)
        {
            if (f < beforeFrames.Length)
            {
                foreach (var (key, down) in beforeFrames[f])
                {
                    queue.Push(key, down);
                }
            }

            var changes = new List<string>();
            queue.Next((key, down) => changes.Add($"{(char)key}{(down ? "v" : "^")}"));
            frames.Add(changes.Count == 0 ? "." : string.Concat(changes));
        }

        return string.Join(" ", frames).TrimEnd(' ', '.');
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        Assert.Equal("Av A^", Play([(A, true), (A, false)]));
    }

    [Fact]
    public void Two_taps_of_one_key_in_one_gap_take_four_frames_and_other_keys_keep_their_place_in_line()
    {
        // Frame two gives only A^: the second press of A must wait a frame, and B's release,
        // queued behind it, waits too.
        Assert.Equal("AvBv A^ AvB^ A^", Play([(A, true), (B, true), (A, false), (A, true), (B, false), (A, false)]));
    }

    [Fact]
    public void A_release_of_a_key_that_is_not_down_is_dropped()
    {
        Assert.Equal("Av . A^", Play([(B, false), (A, true)], [], [(A, false), (A, false)]));
    }
}
