using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Menu;

public class ParentalGateTests
{
    private const string Address = "https://puddlejump.example.org/privacy";

    private static (HeadlessHost Host, ParentalGate Gate) Guarded()
    {
        var host = MenuFixture.Start();
        var gate = Assert.IsType<ParentalGate>(host.Engine.Urls);
        Assert.Same(host.Urls, gate.Inner);
        return (host, gate);
    }

    [Fact]
    public void A_passed_gate_opens_the_address_it_guarded()
    {
        var (host, gate) = Guarded();
        gate.Open(Address);
        host.Step();
        Assert.True(host.GateShowing());
        Assert.Empty(host.Urls.Opened);

        host.PassGate();

        Assert.Equal([Address], host.Urls.Opened);
        Assert.False(host.GateShowing());
    }

    [Fact]
    public void A_cancelled_gate_opens_nothing()
    {
        var (host, gate) = Guarded();
        gate.Open(Address);
        host.Step();

        host.TapUi("ParentalGate/Card/Cancel");

        Assert.Empty(host.Urls.Opened);
        Assert.False(host.GateShowing());
        Assert.Contains(host.Log.Lines, l => l.Contains("cancelled", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_answer_opens_nothing_and_closes_the_gate()
    {
        var (host, gate) = Guarded();
        gate.Open(Address);
        host.Step();

        host.AnswerGate(host.GateSum() == 10 ? 11 : 10);

        Assert.Empty(host.Urls.Opened);
        Assert.False(host.GateShowing());
    }

    [Fact]
    public void The_back_key_cancels_the_gate()
    {
        var (host, gate) = Guarded();
        gate.Open(Address);
        host.Step();

        host.Back();
        host.Step();

        Assert.False(host.GateShowing());
        Assert.Empty(host.Urls.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("not an address")]
    [InlineData("")]
    public void An_address_that_is_not_http_or_https_is_refused_without_a_gate(string address)
    {
        var (host, gate) = Guarded();

        gate.Open(address);
        host.Step();

        Assert.False(host.GateShowing());
        Assert.Empty(host.Urls.Opened);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gate_covers_the_menu_so_its_buttons_cannot_be_pressed()
    {
        var (host, gate) = Guarded();
        var play = host.ScreenPointOf("Canvas/BottomBanner/PlayHolder/Play");
        gate.Open(Address);
        host.Step();

        var hit = host.Engine.HitTestUi(play);

        Assert.True(hit is null || hit.Object.Path.StartsWith("ParentalGate", StringComparison.Ordinal));
        host.Tap(play);
        Assert.Equal("MainMenu", host.SceneName);
        Assert.False(ManageToys.OpenList);
    }

    [Fact]
    public void A_second_request_while_the_gate_shows_keeps_the_first_address()
    {
        var (host, gate) = Guarded();
        gate.Open(Address);
        host.Step();
        var question = host.Require(MenuFixture.GateQuestion).Get<UiText>()!.Text;

        gate.Open("https://elsewhere.example.org/");
        host.Step();

        Assert.Equal(question, host.Require(MenuFixture.GateQuestion).Get<UiText>()!.Text);
        host.PassGate();
        Assert.Equal([Address], host.Urls.Opened);
    }

    [Fact]
    public void The_gate_is_put_in_place_once_however_often_the_menu_loads()
    {
        var (host, gate) = Guarded();
        host.Engine.LoadScene("MainMenu");
        host.Step();

        Assert.Same(gate, host.Engine.Urls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/file")]
    public void The_system_opener_refuses_what_is_not_a_web_address(string address)
    {
        var log = new GameLog();

        new SystemUrlOpener(log).Open(address);

        Assert.Contains(log.Lines, l => l.StartsWith("Refused to open", StringComparison.Ordinal));
    }
}
