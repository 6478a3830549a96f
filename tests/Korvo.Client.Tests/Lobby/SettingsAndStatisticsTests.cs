/*
 * Tests the dashboard's settings and statistics panels. A settings switch stores its preference,
 * changes its sprite and sends SETTING, and the first test follows all three. The statistics rows
 * are filled field by field from an MP answer. Share puts text on the clipboard and shows a toast,
 * both read back through the harness services.
 */
using Korvo.Game.Ludo.Lobby;

namespace Korvo.Client.Tests.Lobby;

public class SettingsAndStatisticsTests
{
    [Fact]
    public void SettingsPanelSwitchesSoundAndVibrationAndTellsTheServer()
    {
        using var h = new LobbyHarness("LudoDashBoard", _ =>
        {
            // Done before the screen loads, as loading fills in missing switches. A stored 0 is
            // the player's own "off", while the deleted key is a switch never set.
            GamePrefs.SetInt("SOUND", 0);
            GamePrefs.DeleteKey("VIBRATE");
        });

        // The player's "off" survives the dashboard load; a switch never set starts on.
        Assert.Equal(0, GamePrefs.GetInt("SOUND"));
        Assert.Equal(1, GamePrefs.GetInt("VIBRATE"));

        h.Click("Dock/Setting");
        const string sound = "SettingScreen/BG/SoundRow/Sound";
        const string vibration = "SettingScreen/BG/VibrationRow/Vibration";
        Assert.Equal("Dashboard/sound_off", h.Sprite(sound));
        Assert.Equal("Dashboard/vibrate_on", h.Sprite(vibration));
        h.Click(sound, 0);
        Assert.Equal(1, GamePrefs.GetInt("SOUND"));
        // The music follows the sound switch at once, without a reload of the screen.
        Assert.True(SoundManager.Inst!.OnMusic);
        Assert.Equal("Dashboard/sound_on", h.Sprite(sound));
        h.Click(sound, 0);
        Assert.Equal(0, GamePrefs.GetInt("SOUND"));
        Assert.False(SoundManager.Inst.OnMusic);
        Assert.Equal("Dashboard/sound_off", h.Sprite(sound));

        h.Click(vibration, 0);
        Assert.Equal(0, GamePrefs.GetInt("VIBRATE"));
        Assert.Equal("Dashboard/vibrate_off", h.Sprite(vibration));
        h.Click("SettingScreen/BG/Tutorial", 0);
        // The whole list of requests in order: sound on, sound off, vibration off. Neither loading
        // the dashboard nor the Tutorial click may add one.
        Assert.Equal(
            ["""{"en":"SETTING","data":{"su":1}}""", """{"en":"SETTING","data":{"su":0}}""", """{"en":"SETTING","data":{"vibrate":0}}"""],
            h.Socket.Sent.Select(e => e.ToJsonString()));

        h.Click("SettingScreen/BG/Share", 0);
        // The leading space is part of the shared text, and the comparison is exact.
        Assert.Equal(" Check Ludo setting Share", h.Services.Clipboard.GetText());
        Assert.Equal("Korvo Ludo: copied to the clipboard", h.Services.Toast.Message);
    }

    [Fact]
    public void StatisticsAnswerFillsThePanelAndSharesAsJson()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        h.Click("Dock/Statistics");
        // One counter comes as a number and the other as text, and both have to show as plain
        // text.
        h.Receive("""{"en":"MP","data":{"un":"Asha","Chips":"1500","country":"India","counters":{"hw":7,"hl":"3"}}}""");
        Assert.Equal(["Asha", "1500", "India", "7", "3"],
            new[] { "UserName", "Chips", "Nationality", "Win", "Lose" }.Select(r => h.Text($"StatictisScreen/BG/{r}/Value")));

        h.Click("StatictisScreen/BG/Share", 0);
        // The shared JSON holds text throughout, so the win count received as the number 7 goes
        // out as "7".
        Assert.Equal(""" {"User Name":"Asha","Blance":"1500","Nationality":"India","GameWin":"7","GameLost":"3"}""",
            h.Services.Clipboard.GetText());
        Assert.Equal("My Information: copied to the clipboard", h.Services.Toast.Message);
    }

    [Fact]
    public void StatisticsAnswerMissingAFieldStopsThere()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        // Fills each row with an old value first, so rows the second answer does not reach can be
        // told apart.
        h.Receive("""{"en":"MP","data":{"un":"Old","Chips":"1","country":"X","counters":{"hw":"1","hl":"1"}}}""");
        h.Receive("""{"en":"MP","data":{"un":"New","Chips":"20","counters":{"hw":"9","hl":"9"}}}""");
        // The second answer has no country. Name and chips are already replaced when that is
        // noticed, and the rest is left alone, so X and both counters stay from the first answer
        // although new counters of 9 were sent.
        Assert.Equal(["New", "20", "X", "1", "1"],
            new[] { "UserName", "Chips", "Nationality", "Win", "Lose" }.Select(r => h.Text($"StatictisScreen/BG/{r}/Value")));
    }
}
