using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Shell;

public sealed class StoreKeyAndDeterminismTests
{
    [Theory]
    [InlineData("NormalToys", 0, "NormalToys0")]
    [InlineData("NormalToys", 10, "NormalToys10")]
    [InlineData("DragonToys", 3, "DragonToys3")]
    [InlineData("Coloring", 27, "Coloring27")]
    public void Indexed_keys_are_the_prefix_followed_by_the_decimal_index(string prefix, int index, string key) =>
        Assert.Equal(key, PrefKeys.Indexed(prefix, index));

    [Fact]
    public void A_key_never_written_reads_zero() => Assert.Equal(0, new MemoryPreferences().GetInt("BestScore"));

    [Fact]
    public void The_same_scripted_run_twice_gives_the_same_state()
    {
        var (hashA, sceneA) = ScriptedRun();
        var (hashB, sceneB) = ScriptedRun();
        Assert.Equal(SceneNames.Eggs, sceneA);
        Assert.Equal(sceneA, sceneB);
        Assert.Equal(hashA, hashB);
    }

    private static (string Hash, string Scene) ScriptedRun()
    {
        var prefs = new MemoryPreferences();
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = prefs, Seed = 99 });
        for (var i = 0; i < 8; i++)
        {
            host.Tap(new Vector2(160 * i + 80, 90 * i + 45));
            host.Step(20);
        }

        host.Drag(new Vector2(300, 300), new Vector2(900, 320), 30);
        host.Step(300);
        if (host.SceneName != SceneNames.Eggs)
        {
            host.Engine.LoadScene(SceneNames.Eggs);
        }

        host.Step(2);
        host.Drag(new Vector2(640, 360), new Vector2(500, 360), 20);
        host.Tap(new Vector2(640, 360));
        host.Step(240);
        return (Hash(host, prefs), host.SceneName);
    }

    private static string Hash(HeadlessHost host, MemoryPreferences prefs)
    {
        var sb = new StringBuilder();
        void Walk(SceneObject o)
        {
            sb.Append(o.Path).Append('|').Append(o.Active).Append('|').Append(o.Position).Append('|').Append(o.Rotation).Append('\n');
            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }

        foreach (var r in host.Engine.Roots)
        {
            Walk(r);
        }

        foreach (var (k, v) in prefs.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(k).Append('=').Append(v).Append('\n');
        }

        foreach (var line in host.Log.Lines)
        {
            sb.Append(line).Append('\n');
        }

        sb.Append(host.Engine.Time.Now);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
