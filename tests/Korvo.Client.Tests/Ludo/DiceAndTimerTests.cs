/*
 * Checks rolling, automatic play and the turn timer on the real match screen. OwnTurn prepares a
 * fixture in which seat 0 is ready to roll; tests then tap or call the dice, advance the virtual
 * clock, and inspect the sprites, the game step and the requests recorded by the socket. Timing is
 * tested by looking just before and just after the expected moment.
 */
using System.Numerics;
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class DiceAndTimerTests
{
    /// <summary>The own seat's turn has started with <paramref name="dice"/> as its value.</summary>
    private static LudoScreenFixture OwnTurn(int dice, bool auto = false)
    {
        var f = new LudoScreenFixture();
        f.Seat(0, 2);
        f.Mc.AutoTurn = auto;
        f.Mc.ActivePlayer = 0;
        f.Mc.dicenumber = dice;
        f.Mc.PlayerTurnStart(0);
        var panel = f.Gm.GetPlayerSetIndex(0);
        f.Mc.gamePlaystep = GamePlay.RollDice;
        panel.DiceOf!.myTurn = true;
        panel.ShowArrow(true);
        return f;
    }

    [Fact]
    public void Two_quick_taps_send_one_roll_request_and_hide_the_pointer()
    {
        using var f = OwnTurn(3);
        var dice = f.Gm.GetPlayerSetIndex(0).Dice!.Node;

        f.Host.Click(dice);
        f.Host.Click(dice);
        f.Host.StepFrames(1);

        var rc = Assert.Single(f.Sent("RC"));
        Assert.Equal(0, rc["data"]!["si"]!.GetValue<int>());
        Assert.Equal(GamePlay.PlayerMovement, f.Mc.gamePlaystep);
        Assert.False(f.Gm.GetPlayerSetIndex(0).Arrow!.ActiveSelf);
    }

    [Fact]
    public void The_dice_of_another_seat_cannot_be_tapped()
    {
        using var f = OwnTurn(3);
        var other = f.Gm.GetPlayerSetIndex(2);
        other.ShowDicePicture(true);

        // RollDice is called directly, so the refusal must come from the dice itself and not from
        // the click handling.
        other.DiceOf!.RollDice();

        Assert.Empty(f.Sent("RC"));
        Assert.Equal(GamePlay.RollDice, f.Mc.gamePlaystep);
    }

    [Fact]
    public void The_roll_shows_rolling_frames_then_the_face_and_offers_the_tokens()
    {
        using var f = OwnTurn(6);
        var dice = f.Gm.GetPlayerSetIndex(0).DiceOf!;
        // This is the step that a tap on the dice leaves behind, set here because the roll arrives
        // without one.
        f.Mc.gamePlaystep = GamePlay.PlayerMovement;

        dice.ReceiveRollDice(false);
        Assert.Equal(new Vector3(1.7f, 1.7f, 1.5f), dice.Node.LocalScale);
        Assert.Contains(dice.GetComponent<Korvo.Platform.Scene.Image>()!.Sprite, LudoGS.Inst.dice_anim);
        f.Host.Advance(0.35);

        // Faces are stored from index 0, so a 6 is at index 5. By 0.35 s the roll has ended and
        // the scale is back to normal.
        Assert.Same(LudoGS.Inst.dice_image[5], dice.GetComponent<Korvo.Platform.Scene.Image>()!.Sprite);
        Assert.Equal(Vector3.One, dice.Node.LocalScale);
        // a six with every token in the yard: the first token leaves at once
        Assert.Equal(0, Assert.Single(f.Sent("MUK"))["data"]!["kukari"]!.GetValue<int>());
    }

    [Fact]
    public void A_turn_start_during_a_roll_cuts_it_off_before_its_end()
    {
        using var f = OwnTurn(6);
        var dice = f.Gm.GetPlayerSetIndex(0).DiceOf!;
        var image = dice.GetComponent<Korvo.Platform.Scene.Image>()!;
        dice.ReceiveRollDice(false);
        f.Host.Advance(0.1);

        dice.StopDiceAnimation();
        var frame = image.Sprite;
        // Long enough for an uninterrupted roll to finish. The sprite staying on a rolling frame
        // and the absence of a MUK request show that the ending was cancelled too.
        f.Host.Advance(0.5);

        Assert.Equal(Vector3.One, dice.Node.LocalScale);
        Assert.Same(frame, image.Sprite);
        Assert.Contains(frame, LudoGS.Inst.dice_anim);
        Assert.Empty(f.Sent("MUK"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Automatic_play_rolls_one_second_after_the_turn_starts(bool auto)
    {
        using var f = OwnTurn(2, auto);

        f.Host.Advance(0.9);
        Assert.Empty(f.Sent("RC"));
        // The clock now stands at 1.1 s, so the automatic roll must fall between 0.9 s and here.
        f.Host.Advance(0.2);

        Assert.Equal(auto ? 1 : 0, f.Sent("RC").Count());
        Assert.Equal(auto ? GamePlay.PlayerMovement : GamePlay.RollDice, f.Mc.gamePlaystep);
    }

    [Fact]
    public void The_auto_button_toggles_and_reports_automatic_play()
    {
        using var f = OwnTurn(2);
        var button = f.Mc.bc.AutoBtn!;

        f.Host.Click(button.Node);
        f.Host.StepFrames(1);
        Assert.True(f.Mc.AutoTurn);
        Assert.Same(LudoGS.Inst.AutoOn, button.Sprite);
        f.Host.Click(button.Node);
        f.Host.StepFrames(1);

        Assert.False(f.Mc.AutoTurn);
        Assert.Same(LudoGS.Inst.AutoOff, button.Sprite);
        // One request per click, in click order, each carrying the new state.
        Assert.Equal([true, false], f.Sent("UADR").Select(e => e["data"]!["isAuto"]!.GetValue<bool>()));
    }

    [Fact]
    public void A_timer_started_with_20_seconds_elapsed_starts_part_empty_and_ends_about_6_seconds_later()
    {
        using var f = new LudoScreenFixture();
        f.Seat(0, 2);
        var ring = f.Gm.GetPlayerSetIndex(2).timerFill!;

        f.Mc.WhenTimerStarted(20, 2);

        Assert.True(ring.Enabled);
        // The ring shows the share of 26 seconds that is left: 6/26, about 0.23, at the start and
        // 3/26, about 0.12, three seconds later.
        Assert.Equal(1 - (20f / 26f), ring.FillAmount, 3);
        f.Host.Advance(3);
        Assert.Equal(1 - (23f / 26f), ring.FillAmount, 1);
        f.Host.Advance(3.2);
        Assert.Equal(0, ring.FillAmount, 2);
        // After 6.2 s the timer has passed its end, so another second must not change the running
        // time.
        var end = GS.Inst.runningTime;
        f.Host.Advance(1);
        Assert.Equal(end, GS.Inst.runningTime);
    }
}
