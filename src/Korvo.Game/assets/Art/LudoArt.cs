/*
 * Ties the match screen's picture paths to the code that draws them. Register is the single entry
 * point: it hands the library one factory per path, and the factories call the board, piece and
 * seat art classes with that path as the sprite's name. Pictures that exist once are registered
 * directly, while dice faces, roll frames and the sets for the four colours come from loops. The
 * font is needed only for the two auto buttons.
 */
using Korvo.Game.Ludo.Match;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;

namespace Korvo.Game.Assets.Art;

/// <summary>Registers the Ludo match screen's pictures.</summary>
internal static class LudoArt
{
    public static void Register(SpriteLibrary library, OutlineFont font)
    {
        library.Register(LudoArtPaths.Board, () => LudoBoardArt.Board(LudoArtPaths.Board));
        library.Register(LudoArtPaths.Yard, () => LudoBoardArt.Yard(LudoArtPaths.Yard));
        library.Register(LudoArtPaths.YardPanel, () => LudoBoardArt.YardPanel(LudoArtPaths.YardPanel));
        library.Register(LudoArtPaths.YardSpot, () => LudoBoardArt.YardSpot(LudoArtPaths.YardSpot));
        library.Register(LudoArtPaths.YardShine, () => LudoBoardArt.YardShine(LudoArtPaths.YardShine));
        library.Register(LudoArtPaths.Crown, () => LudoPieceArt.Crown(LudoArtPaths.Crown));
        library.Register(LudoArtPaths.FootPrint, () => LudoPieceArt.FootPrint(LudoArtPaths.FootPrint));
        library.Register(LudoArtPaths.TokenRing, () => LudoPieceArt.TokenRing(LudoArtPaths.TokenRing));
        library.Register(LudoArtPaths.FinishGlow, () => LudoPieceArt.Glow(LudoArtPaths.FinishGlow));
        library.Register(LudoArtPaths.FinishWave, () => LudoPieceArt.Wave(LudoArtPaths.FinishWave));
        library.Register(LudoArtPaths.Spark, () => LudoPieceArt.Spark(LudoArtPaths.Spark));
        library.Register(LudoArtPaths.ReloadDice, () => LudoPieceArt.ReloadDie(LudoArtPaths.ReloadDice));
        for (var v = 1; v <= 6; v++)
        {
            // The factory may run after the loop has ended, and a for loop has one variable for
            // all its rounds. Without this copy, a late call would see v = 7 for every face.
            var face = v;
            library.Register(LudoArtPaths.DiceFace(face), () => LudoPieceArt.Die(LudoArtPaths.DiceFace(face), face));
        }

        for (var f = 0; f < LudoArtPaths.RollFrames; f++)
        {
            // Copied for the same reason as the dice face: a late factory would otherwise see f
            // equal to RollFrames, one past the last frame.
            var frame = f;
            library.Register(LudoArtPaths.DiceRoll(frame), () => LudoPieceArt.RollFrame(LudoArtPaths.DiceRoll(frame), frame));
        }

        for (var i = 0; i < 4; i++)
        {
            // The index ties two lists together: Tokens[i] has to be the token path for the colour
            // at Cycle[i]. The locals here are new in each round, so the factories can capture
            // them directly.
            var colourName = LudoColors.Cycle[i];
            var colour = LudoBoardArt.Colour(colourName);
            var yellow = colourName == LudoColors.Yellow;
            var token = LudoArtPaths.Tokens[i];
            library.Register(token, () => LudoPieceArt.Token(token, colour));
            // One colour has four seat pictures. Yellow is passed on as a flag to the panel, the
            // dice background and the chat bubble, while both token pictures depend on the colour
            // alone.
            var (mainBg, innerBg, small, msgBox) = LudoArtPaths.Seat(colourName);
            library.Register(mainBg, () => LudoSeatArt.PanelBackground(mainBg, colour, yellow));
            library.Register(innerBg, () => LudoSeatArt.DiceBackground(innerBg, colour, yellow));
            library.Register(small, () => LudoSeatArt.SmallToken(small, colour));
            library.Register(msgBox, () => LudoSeatArt.ChatBubble(msgBox, colour, yellow));
        }

        library.Register(LudoArtPaths.TimerRing, () => LudoSeatArt.TimerRing(LudoArtPaths.TimerRing));
        library.Register(LudoArtPaths.TurnArrow, () => LudoSeatArt.TurnArrow(LudoArtPaths.TurnArrow));
        library.Register(LudoArtPaths.ProfileFrame, () => LudoSeatArt.ProfileFrame(LudoArtPaths.ProfileFrame));
        library.Register(LudoArtPaths.Avatar, () => LudoSeatArt.Avatar(LudoArtPaths.Avatar));
        library.Register(LudoArtPaths.DiceGlow, () => LudoSeatArt.DiceGlow(LudoArtPaths.DiceGlow));
        library.Register(LudoArtPaths.AutoOn, () => LudoSeatArt.AutoButton(LudoArtPaths.AutoOn, font, on: true));
        library.Register(LudoArtPaths.AutoOff, () => LudoSeatArt.AutoButton(LudoArtPaths.AutoOff, font, on: false));
        library.Register(LudoArtPaths.ChatIcon, () => LudoSeatArt.ChatIcon(LudoArtPaths.ChatIcon));
    }
}
