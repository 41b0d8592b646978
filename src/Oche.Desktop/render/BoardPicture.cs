using System.Numerics;
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Platform.Ui;
using Raylib_cs;

namespace Oche.Desktop.Render;

/// <summary>The drawn board: painted into a texture of its own once for its size and light, then drawn as a picture.</summary>
public sealed partial class Renderer
{
    /// <summary>The virtual board: its picture, painted once for its size and light.</summary>
    private void DrawBoard(BoardView board, Rectangle rect, float fade)
    {
        if (boardDrawn.Side == 0)
            PaintBoard(board);
        var side = (float)boardDrawn.Side / BoardSupersampling;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var target = new Rectangle(centre.X - side / 2, centre.Y - side / 2, side, side);
        // a render texture is stored bottom up
        Raylib.DrawTexturePro(boardTexture.Texture, new Rectangle(0, 0, boardDrawn.Side, -boardDrawn.Side), target, Vector2.Zero, 0, ToColor(Rgba.White, fade));
    }

    /// <summary>Paints the board into its texture when its size, its light or the fonts changed.</summary>
    private void PaintBoard(BoardView board)
    {
        var radius = board.BoardRadius * Scale * BoardSupersampling;
        var side = (int)MathF.Ceiling(radius * 2.4f) + 4;
        var key = (side, board.LastKey, fonts.Generation);
        if (key == boardDrawn)
            return;
        if (boardDrawn.Side != side)
        {
            if (boardDrawn.Side != 0)
                Raylib.UnloadRenderTexture(boardTexture);
            boardTexture = ColorTarget.Load(side, side);
            Raylib.SetTextureFilter(boardTexture.Texture, TextureFilter.Bilinear);
        }
        boardDrawn = key;
        Raylib.BeginTextureMode(boardTexture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        PaintBoardFace(board, new Vector2(side / 2f, side / 2f), radius);
        Raylib.EndTextureMode();
    }

    private static readonly Color BoardBlack = new(26, 26, 26, 255);
    private static readonly Color BoardCream = new(232, 221, 195, 255);
    private static readonly Color BoardRed = new(215, 38, 61, 255);
    private static readonly Color BoardGreen = new(31, 163, 91, 255);

    /// <summary>Twenty segments in the standard order, the rings, the bulls and the numbers; lit by the last key byte.</summary>
    private void PaintBoardFace(BoardView board, Vector2 centre, float radius)
    {
        var glow = board.LastKey switch
        {
            KeyByte.TurnStart => BoardGreen,
            KeyByte.GameStart => ToColor(Theme.LightBlue),
            KeyByte.TurnEnd => BoardRed,
            _ => new Color(40, 48, 58, 255),
        };
        Raylib.DrawCircleV(centre, radius * 1.2f, glow);
        Raylib.DrawCircleV(centre, radius * 1.16f, BoardBlack);
        for (var i = 0; i < 20; i++)
        {
            // raylib's angles run clockwise from the right; the first segment is centred at the top
            var start = -90 + i * 18 - 9f;
            var end = start + 18;
            var even = i % 2 == 0;
            var single = even ? BoardBlack : BoardCream;
            var ring = even ? BoardRed : BoardGreen;
            Raylib.DrawRing(centre, radius * DartboardGeometry.Bull, radius * DartboardGeometry.TrebleInner, start, end, 8, single);
            Raylib.DrawRing(centre, radius * DartboardGeometry.TrebleInner, radius * DartboardGeometry.TrebleOuter, start, end, 8, ring);
            Raylib.DrawRing(centre, radius * DartboardGeometry.TrebleOuter, radius * DartboardGeometry.DoubleInner, start, end, 8, single);
            Raylib.DrawRing(centre, radius * DartboardGeometry.DoubleInner, radius, start, end, 8, ring);
            var number = DartboardGeometry.SegmentOrder[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            var angle = (start + 9) * MathF.PI / 180;
            var size = radius * 0.12f;
            var measured = Raylib.MeasureTextEx(fonts.Bold, number, size, 0);
            var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * 1.08f - measured / 2;
            Raylib.DrawTextEx(fonts.Bold, number, at, size, 0, Color.White);
        }
        Raylib.DrawCircleV(centre, radius * DartboardGeometry.Bull, BoardGreen);
        Raylib.DrawCircleV(centre, radius * DartboardGeometry.DoubleBull, BoardRed);
    }
}
