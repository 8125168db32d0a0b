/*
 * Drives the gate that stands between the menu and the opener of web addresses, using a headless
 * host. The usual path is Guarded for the host and gate, Open with an address, then one step so
 * the card is up before the UI is read or tapped. A test then passes, cancels, answers wrongly or
 * presses back, and looks at host.Urls.Opened, the recording opener behind the gate, to see what
 * got through. The last test calls the system opener directly, with no gate in front.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Menu;

public class ParentalGateTests
{
    private const string Address = "https://puddlejump.example.org/privacy";

    /// <summary>
    /// Relies on starting the menu having wrapped the host's opener: Engine.Urls must be the gate
    /// and its Inner the very object in host.Urls. Without the second check an empty
    /// host.Urls.Opened would prove nothing, since the gate could be forwarding elsewhere.
    /// </summary>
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
        // The gate holds the address until the sum is answered, so the inner opener must not have
        // heard of it yet.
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

    private static string Message(HeadlessHost host) => host.Require("ParentalGate/Card/Message").Get<UiText>()!.Text;

    /// <summary>
    /// Gives 50, or 51 when the sum happens to be 50, so the answer is wrong for every sum and
    /// still fills both digits of the entry. Call it afresh for each attempt, because a wrong
    /// answer brings a new sum.
    /// </summary>
    private static int WrongAnswer(HeadlessHost host) => host.GateSum() == 50 ? 51 : 50;

    [Fact]
    public void A_wrong_answer_says_so_shakes_the_card_and_asks_a_new_sum()
    {
        var (host, gate) = Guarded();
        gate.Open(Address);
        host.Step();

        host.AnswerGate(WrongAnswer(host));
        host.Step(3);

        Assert.True(host.GateShowing());
        Assert.Empty(host.Urls.Opened);
        Assert.Contains("Not quite", Message(host), StringComparison.Ordinal);
        // Three frames in, the shake is still under way, so the card is off its resting place;
        // after one more second it must be back at exactly 0.
        Assert.NotEqual(0f, host.Require("ParentalGate/Card").Get<UiRect>()!.AnchoredPosition.X);
        Assert.True(host.Require("ParentalGate/Card").Get<UiRect>()!.ScreenRect(host.Engine.Screen).Y >= SmartBanner.HeightInViewUnits, "the card stays above the banner");
        // Both digits are cleared, so the next key starts a new answer instead of adding to the
        // wrong one.
        Assert.Equal("_ _", host.Require("ParentalGate/Card/Entry").Get<UiText>()!.Text);
        host.StepSeconds(1f);
        Assert.Equal(0f, host.Require("ParentalGate/Card").Get<UiRect>()!.AnchoredPosition.X);

        host.PassGate();
        Assert.Equal([Address], host.Urls.Opened);
    }

    [Fact]
    public void Three_wrong_answers_in_a_row_lock_the_gate_for_a_minute_of_real_time()
    {
        var (host, gate) = Guarded();
        // With game time stopped, the lock can only run out if it is counted in real time.
        host.Engine.Time.Scale = 0f;
        gate.Open(Address);
        host.Step();
        for (var i = 0; i < ParentalGate.WrongAnswersBeforeLock; i++)
        {
            host.AnswerGate(WrongAnswer(host));
        }

        Assert.True(gate.IsLocked);
        Assert.True(host.GateShowing());
        Assert.False(host.Require("ParentalGate/Card/Keys").ActiveInTree);
        // The keys are hidden, so the digits go straight to the gate. Two digits make a full
        // answer, and a locked gate must not act on it.
        gate.Digit(1);
        gate.Digit(2);
        Assert.Empty(host.Urls.Opened);

        // Cancelling and asking again does not get round the lock.
        host.TapUi("ParentalGate/Card/Cancel");
        gate.Open(Address);
        // This ends one second short of the lock, and the later 1.1 seconds carry it about 0.1
        // past the end, so the two checks bracket LockSeconds.
        host.StepSeconds(ParentalGate.LockSeconds - 1f);
        Assert.True(gate.IsLocked);
        Assert.False(host.Require("ParentalGate/Card/Keys").ActiveInTree);

        host.StepSeconds(1.1f);
        Assert.False(gate.IsLocked);
        Assert.True(host.Require("ParentalGate/Card/Keys").ActiveInTree);
        host.PassGate();
        Assert.Equal([Address], host.Urls.Opened);
    }

    [Fact]
    public void A_right_answer_clears_the_count_of_wrong_ones()
    {
        var (host, gate) = Guarded();
        // Two wrong answers a round stay below the limit, but six fall in all. If PassGate did not
        // reset the count, the first wrong answer of the second round would be the third and lock
        // the gate.
        for (var round = 0; round < 3; round++)
        {
            gate.Open(Address);
            host.Step();
            host.AnswerGate(WrongAnswer(host));
            host.AnswerGate(WrongAnswer(host));
            host.PassGate();
        }

        Assert.False(gate.IsLocked);
        Assert.Equal(3, host.Urls.Opened.Count);
    }

    [Fact]
    public void The_sums_have_two_digit_answers_that_start_with_many_different_digits()
    {
        var (host, gate) = Guarded();
        // Collects the first digit of 60 sums. A two-digit answer can start with 1 to 9, and at
        // least five of those nine must turn up, so sums bunched in a narrow range fail.
        var firstDigits = new HashSet<char>();
        for (var i = 0; i < 60; i++)
        {
            gate.Open(Address);
            host.Step();
            var answer = host.GateSum().ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(2, answer.Length);
            firstDigits.Add(answer[0]);
            host.TapUi("ParentalGate/Card/Cancel");
        }

        Assert.True(firstDigits.Count >= 5, $"answers started with only {string.Join(",", firstDigits)}");
    }

    [Fact]
    public void An_address_that_cannot_be_opened_is_shown_to_the_grown_up_in_large_letters()
    {
        var (host, gate) = Guarded();
        // Makes the inner opener fail after the gate has been passed. The gate must then hand one
        // Failed outcome to the callback and show the address in its note.
        host.Urls.CanOpen = false;
        var outcomes = new List<UrlOutcome>();
        gate.Open(Address, outcomes.Add);
        host.Step();

        host.PassGate();
        host.Step();

        Assert.Equal([UrlOutcome.Failed], outcomes);
        Assert.Equal(Address, gate.NoteAddress);
        var address = host.Require("ParentalGate/Note/Address").Get<UiText>()!;
        Assert.True(address.Object.ActiveInTree);
        // The note may break a long address over several lines, so the breaks are taken out before
        // comparing.
        Assert.Equal(Address, address.Text.Replace("\n", "", StringComparison.Ordinal));
        Assert.True(address.FontSize >= 44f, "the address is set large enough to read across a room");
        Assert.False(host.GateShowing());

        host.TapUi("ParentalGate/Note/Ok");
        Assert.False(host.Require("ParentalGate/Note").ActiveInTree);
        Assert.Null(gate.NoteAddress);
    }

    [Fact]
    public void The_back_key_closes_the_note_of_an_address_that_could_not_open()
    {
        var (host, gate) = Guarded();
        host.Urls.CanOpen = false;
        gate.Open(Address);
        host.Step();
        host.PassGate();
        Assert.True(host.Require("ParentalGate/Note").ActiveInTree);

        host.Back();
        host.Step();

        Assert.False(host.Require("ParentalGate/Note").ActiveInTree);
    }

    /// <summary>
    /// Back counts as Cancel while the sum is showing: the request is dropped, not let through.
    /// </summary>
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

    /// <summary>
    /// Covers other schemes, text that is no address and the empty string. The refusal comes before
    /// any sum is asked, and its trace is the line in the log.
    /// </summary>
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
        // The point of the Play button is taken while the menu is still uncovered, then tested
        // again with the gate on top.
        var play = host.ScreenPointOf("Canvas/BottomBanner/PlayHolder/Play");
        gate.Open(Address);
        host.Step();

        var hit = host.Engine.HitTestUi(play);

        // Hitting nothing or hitting something inside the gate are both right. A path under Canvas
        // would mean the button can still be reached.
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
        // Keeping the text of the question shows that a second request neither draws a new sum nor
        // swaps the address waiting behind it.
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

        // The same instance must survive a reload. A new gate wrapped around the first would put
        // two gates in front of one address.
        Assert.Same(gate, host.Engine.Urls);
    }

    /// <summary>
    /// No gate stands in front here, so the refusal must come from the opener's own check of the
    /// scheme.
    /// </summary>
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
