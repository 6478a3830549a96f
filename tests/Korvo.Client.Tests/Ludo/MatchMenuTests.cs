/*
 * Drives the menus around a running match: result screens, the exit question, chat and emoji. Each
 * test seats players through MatchEventFixture, then clicks nodes or feeds events and advances the
 * clock. Visibility is read from a node's scale, one for shown and zero for hidden. Several popups
 * animate or close after a delay, so the length of each Advance is part of what is tested.
 */
using System.Numerics;
using Korvo.Game.Social;
using Korvo.Platform.Input;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Ludo;

public class MatchMenuTests
{
    [Theory]
    [InlineData("firstwinner", "WinningScreen", "RANK : 1")]
    [InlineData("secondwinner", "WinningScreen", "RANK : 2")]
    [InlineData("thirdwinner", "WinningScreen", "RANK : 3")]
    [InlineData("loser", "LoseScreen", null)]
    [InlineData("left", null, null)]
    public void The_result_shows_the_screen_of_the_own_status(string status, string? screen, string? rank)
    {
        using var f = new MatchEventFixture("green", 1);
        f.Tad(1, 3);
        // The own entry stands last, behind an empty one and another seat's, so status and chips
        // must be found by seat 1. Taking the first filled entry would always give rank 1 and 900
        // coins.
        f.Ev("WD", "{\"pi\":[{},{\"si\":3,\"status\":\"firstwinner\",\"chips\":\"900\"},{\"si\":1,\"status\":\"" + status + "\",\"chips\":\"250\"}]}");
        f.Host.Advance(1);

        Assert.True(f.Gm.isWinner);
        foreach (var name in new[] { "WinningScreen", "LoseScreen" })
        {
            // For the status left, screen is null and matches neither name, so both screens are
            // expected to stay hidden.
            var shown = name == screen;
            Assert.Equal(shown ? Vector3.One : Vector3.Zero, f.Host.FindRequired(name).LocalScale);
            Assert.Equal(shown ? Vector3.One : Vector3.Zero, f.Host.FindRequired(name + "/BG").LocalScale);
        }

        Assert.Equal(rank ?? "", f.Gm.winRank!.Content);
        // Chips are shown only with a rank: a loser's entry also carries 250, yet the text stays
        // empty.
        Assert.Equal(rank == null ? "" : "You win 250 coins", f.Gm.winChips!.Content);
        // Two seated players have eight tokens, and the result leaves them on the board.
        Assert.Equal(16 / 2, f.Gm.ALLKUKARIS.Count);
    }

    [Fact]
    public void A_result_without_the_own_seat_shows_nothing()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        f.Ev("WD", """{"pi":[{"si":2,"status":"firstwinner","chips":"18"}]}""");
        f.Host.Advance(1);

        Assert.True(f.Gm.isWinner);
        Assert.Equal(Vector3.Zero, f.Host.FindRequired("WinningScreen").LocalScale);
        Assert.Equal(Vector3.Zero, f.Host.FindRequired("LoseScreen").LocalScale);
    }

    [Fact]
    public void Exit_asks_first_the_back_key_opens_it_once_and_yes_leaves_the_table()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        var popup = f.Host.FindRequired("ExitToLobby");

        f.Host.PressKey(Key.Escape);
        f.Host.Advance(0.6);
        Assert.Equal(Vector3.One, popup.LocalScale);
        Assert.Equal(Vector3.One, popup.Find("BG")!.LocalScale);

        // A second press must not act as a toggle, so the popup is still open after it.
        f.Host.PressKey(Key.Escape);
        f.Host.Advance(0.6);
        Assert.Equal(Vector3.One, popup.LocalScale);

        f.Host.Click("ExitToLobby/BG/exitNo");
        // Closing is delayed: the popup keeps its full scale at 0.2 s and is gone by 0.4 s.
        f.Host.Advance(0.2);
        Assert.Equal(Vector3.One, popup.LocalScale);
        f.Host.Advance(0.2);
        Assert.Equal(Vector3.Zero, popup.LocalScale);

        f.Host.Click("Header/ExitBtn");
        f.Host.Advance(0.6);
        // Set by hand so that the check after the click shows that leaving clears it. Otherwise it
        // would be false from the start.
        f.Gm.isWinner = true;
        f.Host.Click("ExitToLobby/BG/exitYes");
        f.Host.StepFrames(1);
        Assert.False(f.Gm.isWinner);
        Assert.Equal("""{"uid":"me"}""", Assert.Single(f.Sent("LT"))["data"]!.ToJsonString());
        Assert.Equal(Vector3.One, LudoLoading.Inst!.Node.LocalScale);
    }

    [Fact]
    public void A_message_shows_in_the_senders_bubble_and_the_first_close_hides_every_bubble()
    {
        using var f = new MatchEventFixture("red", 1);
        f.Tad(1, 3);
        var own = f.Panel(1).BubbleText!;
        var other = f.Panel(3).BubbleText!;

        f.Ev("SMIT", """{"si":3,"text":"Good luck!"}""");
        f.Host.Advance(1.5);
        Assert.Equal("Good luck!", other.Content);
        Assert.Equal(Vector3.One, other.Node.Parent!.LocalScale);

        // Here the seat is a string and the text carries its own quotes, which must be stripped.
        // The message arrives 1.5 s after the first one.
        f.Ev("SMIT", """{"si":"1","text":"\"Thanks\""}""");
        // The first bubble's close falls due between 1.5 and 2.2 s after its message and hides
        // both, although the own bubble has been up for only 0.7 s.
        f.Host.Advance(0.7);
        Assert.Equal("Thanks", own.Content);
        Assert.Equal(Vector3.Zero, other.Node.Parent!.LocalScale);
        Assert.Equal(Vector3.Zero, own.Node.Parent!.LocalScale);
    }

    [Fact]
    public void The_chat_list_fills_once_however_often_it_opens_and_a_phrase_is_sent_to_the_table()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        f.Host.Click(f.Panel(0).Node.Find("BG/ChatOption")!);
        f.Host.StepFrames(1);
        Assert.Single(f.Sent("GACM"));

        var chat = ChatScreenController.Inst!;
        f.Ev("GACM", """["Hello!","Good luck!","Bye!"]""");
        f.Host.StepFrames(1);
        // The same list arrives a second time while the screen is open. The cells must be rebuilt
        // and not appended, giving three and not six.
        f.Ev("GACM", """["Hello!","Good luck!","Bye!"]""");
        f.Host.Advance(1);
        Assert.Equal(Vector3.One, chat.Node.LocalScale);
        Assert.Equal(Vector3.One, chat.Node.Find("BG")!.LocalScale);
        Assert.Equal(["Hello!", "Good luck!", "Bye!"], chat.chatCell.Select(c => c.msgtext!.Content));
        Assert.Equal([0, 1, 2], chat.chatCell.Select(c => c.id));
        // Destroyed children are left out of the count because they may still be listed under the
        // parent.
        Assert.Equal(3, chat.Chatparent!.Children.Count(c => !c.IsDestroyed));

        // Choosing a phrase only sends it. The screen stays open until the SMIT event comes back,
        // which hides it at once, unlike the back button below with its delay of 0.2 to 0.3 s.
        f.Host.Click(chat.chatCell[1].Node);
        f.Host.StepFrames(1);
        Assert.Equal("""{"t_id":"tb1","text":"Good luck!"}""", Assert.Single(f.Sent("SMIT"))["data"]!.ToJsonString());
        Assert.Equal(Vector3.One, chat.Node.LocalScale);

        f.Ev("SMIT", """{"si":0,"text":"Good luck!"}""");
        Assert.Equal(Vector3.Zero, chat.Node.LocalScale);

        // An empty list still opens the screen, and it must also remove the cells of the previous
        // one.
        f.Ev("GACM", "[]");
        f.Host.Advance(1);
        Assert.Equal(Vector3.One, chat.Node.LocalScale);
        Assert.Empty(chat.chatCell);
        f.Host.Click("ChatScreen/BackToPlay");
        f.Host.Advance(0.2);
        Assert.Equal(Vector3.One, chat.Node.LocalScale);
        f.Host.Advance(0.1);
        Assert.Equal(Vector3.Zero, chat.Node.LocalScale);
    }

    [Fact]
    public void The_emoji_button_opens_thirty_emoji_and_closes_them_again()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        var emoji = LudoEmojiController.Inst!;

        f.Host.Click("Header/EmojiBtn");
        f.Host.StepFrames(1);
        Assert.Equal(Vector3.One, emoji.Node.LocalScale);
        Assert.Equal(30, emoji.emojiList.Count);
        // Emoji are numbered from 0, so the thirtieth uses picture 29 and list position 7 sends
        // Emoji_7.
        Assert.Equal("emoji/Emoji_29", emoji.emojiList[29].GetComponent<Image>()!.SpritePath);

        f.Host.Click(emoji.emojiList[7]);
        f.Host.StepFrames(1);
        Assert.Equal("""{"t_id":"tb1","eid":"Emoji_7"}""", Assert.Single(f.Sent("SEMOJI"))["data"]!.ToJsonString());

        // The button toggles the panel. That this click closes it shows that sending an emoji had
        // left it open.
        f.Host.Click("Header/EmojiBtn");
        f.Host.StepFrames(1);
        Assert.Equal(Vector3.Zero, emoji.Node.LocalScale);
        Assert.Empty(emoji.emojiList);
        Assert.Equal(0, emoji.Scroll!.Content!.Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void Received_emoji_pop_up_at_their_seats_and_the_first_close_down_hides_them_all()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        var own = f.Panel(0).EmojiShow!;
        var other = f.Panel(2).EmojiShow!;
        f.Host.Click("Header/EmojiBtn");
        f.Host.StepFrames(1);

        f.Ev("SEMOJI", """{"si":2,"eid":"Emoji_3"}""");
        // A received emoji hides the selection panel at once, before any time has passed.
        Assert.Equal(Vector3.Zero, LudoEmojiController.Inst!.Node.LocalScale);
        f.Host.Advance(1);
        Assert.Equal("emoji/Emoji_3", other.SpritePath);
        Assert.Equal(Vector3.One, other.Node.LocalScale);

        f.Ev("SEMOJI", """{"si":0,"eid":"Emoji_21"}""");
        // This is 2.6 s after the first emoji but only 1.6 s after the second. The close-down due
        // for the first one clears both seats and sets emojiIndex back to 0.
        f.Host.Advance(1.6);
        Assert.Equal(Vector3.Zero, other.Node.LocalScale);
        Assert.Equal(Vector3.Zero, own.Node.LocalScale);
        Assert.Equal(0, LudoEmojiController.Inst.emojiIndex);
    }

    /// <summary>
    /// The id becomes part of a picture path, so only the names Emoji_0 to Emoji_29 may show
    /// anything. The last two rows have a valid id but a seat nobody holds or no seat at all, and a
    /// missing seat must not fall back to seat 0, which is taken here.
    /// </summary>
    [Theory]
    [InlineData("""{"si":2,"eid":"../../secret"}""")]
    [InlineData("""{"si":2,"eid":"Emoji_30"}""")]
    [InlineData("""{"si":7,"eid":"Emoji_1"}""")]
    [InlineData("""{"eid":"Emoji_1"}""")]
    public void An_emoji_that_is_unknown_or_has_no_seat_shows_nothing(string data)
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        f.Ev("SEMOJI", data);
        f.Host.Advance(1);

        Assert.All(f.Gm.player_list, p => Assert.Equal(Vector3.Zero, p.EmojiShow!.Node.LocalScale));
    }
}
