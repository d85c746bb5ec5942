/*
 * Turns an icon value into a few filled shapes, painted at once into the largest square centred in
 * the given area. UiRenderer.DrawImage calls in with a colour already tinted for fade and disabled
 * state, and with the area inset by a fifth of its shorter side unless the image is itself an
 * icon. Two local helpers map fractions to pixels, and the switch passes the results to UiPainter,
 * or straight to Raylib for rings, ellipses and rotated rectangles. Nothing is kept between calls,
 * and shapes within a case paint over earlier ones, so their order matters.
 */
using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Rendering.Ui;

/// <summary>
/// The icons, drawn from shapes in a square. Coordinates below are fractions of the square (0,0 top-left);
/// cut-outs (keyhole, door, lens) use a darker shade of the icon colour, since the background is unknown.
/// </summary>
internal static class UiIcons
{
    /// <summary>
    /// The switch has no default, so an icon value without a case draws nothing.
    /// </summary>
    public static void Draw(UiIcon icon, UiRect area, UiColor c)
    {
        if (icon == UiIcon.None || c.A == 0) return;
        // UiPainter's methods select this shader themselves, but the direct Raylib calls below do
        // not and rely on this call.
        UiShaders.Shapes();
        var size = Math.Min(area.Width, area.Height);
        // In an area 100 wide and 60 high the square is 60, starting 20 pixels in from the left
        // and level with the top.
        var origin = new Vector2(area.Center.X - size / 2, area.Center.Y - size / 2);
        // P gives a position and includes the origin; S below scales a length only. Widths, radii
        // and offsets must use S, or the origin would be added to them.
        Vector2 P(float x, float y) => origin + new Vector2(x, y) * size;
        float S(float f) => f * size;
        var shade = c.Darken(0.55f);

        switch (icon)
        {
            case UiIcon.ArrowLeft:
                // The middle point is the tip. Each stroke has round ends, which fill the joint
                // there and reach half the thickness, 0.08, past the outer points.
                UiPainter.Polyline([P(0.62f, 0.18f), P(0.3f, 0.5f), P(0.62f, 0.82f)], S(0.16f), c);
                break;
            case UiIcon.ArrowRight:
                UiPainter.Polyline([P(0.38f, 0.18f), P(0.7f, 0.5f), P(0.38f, 0.82f)], S(0.16f), c);
                break;
            case UiIcon.ArrowUp:
                UiPainter.Polyline([P(0.18f, 0.62f), P(0.5f, 0.3f), P(0.82f, 0.62f)], S(0.16f), c);
                break;
            case UiIcon.ArrowDown:
                UiPainter.Polyline([P(0.18f, 0.38f), P(0.5f, 0.7f), P(0.82f, 0.38f)], S(0.16f), c);
                break;
            case UiIcon.Play:
                // Corner order is free here, because Triangle swaps two corners when the winding
                // is the one Raylib would not draw.
                UiPainter.Triangle(P(0.3f, 0.16f), P(0.3f, 0.84f), P(0.84f, 0.5f), c);
                break;
            case UiIcon.Pause:
                UiPainter.RoundedRect(new UiRect(P(0.24f, 0.18f).X, P(0, 0.18f).Y, S(0.18f), S(0.64f)), S(0.05f), c);
                UiPainter.RoundedRect(new UiRect(P(0.58f, 0.18f).X, P(0, 0.18f).Y, S(0.18f), S(0.64f)), S(0.05f), c);
                break;
            case UiIcon.Close:
                UiPainter.Stroke(P(0.24f, 0.24f), P(0.76f, 0.76f), S(0.15f), c);
                UiPainter.Stroke(P(0.76f, 0.24f), P(0.24f, 0.76f), S(0.15f), c);
                break;
            case UiIcon.Palette:
                // A painter's palette: the board, a thumb hole and three dabs of paint.
                UiPainter.Circle(P(0.5f, 0.5f), S(0.38f), c);
                UiPainter.Circle(P(0.4f, 0.68f), S(0.09f), shade);
                UiPainter.Circle(P(0.34f, 0.38f), S(0.075f), shade);
                UiPainter.Circle(P(0.54f, 0.28f), S(0.075f), shade);
                UiPainter.Circle(P(0.71f, 0.43f), S(0.075f), shade);
                break;
            case UiIcon.Check:
                UiPainter.Polyline([P(0.18f, 0.52f), P(0.41f, 0.75f), P(0.83f, 0.27f)], S(0.15f), c);
                break;
            case UiIcon.Lock:
                // Angles run clockwise with y down, so 180 to 360 is the upper half. The ring
                // covers radii 0.14 to 0.24, which puts its feet at x 0.26 to 0.36 and 0.64 to
                // 0.74, just where the two legs below stand.
                UiPainter.Arc(P(0.5f, 0.44f), S(0.19f), S(0.1f), 180, 360, c);
                UiPainter.RoundedRect(new UiRect(P(0.31f - 0.05f, 0).X, P(0, 0.42f).Y, S(0.1f), S(0.08f)), 0, c);
                UiPainter.RoundedRect(new UiRect(P(0.64f, 0).X, P(0, 0.42f).Y, S(0.1f), S(0.08f)), 0, c);
                // The body starts at 0.46 while the legs reach 0.50, so the overlap leaves no
                // seam.
                UiPainter.RoundedRect(new UiRect(P(0.18f, 0).X, P(0, 0.46f).Y, S(0.64f), S(0.42f)), S(0.07f), c);
                UiPainter.Circle(P(0.5f, 0.62f), S(0.065f), shade);
                UiPainter.RoundedRect(new UiRect(P(0.475f, 0).X, P(0, 0.64f).Y, S(0.05f), S(0.13f)), S(0.02f), shade);
                break;
            case UiIcon.MusicNote:
                // DrawEllipse takes whole-number centres, so the note heads snap to pixels while
                // the stems keep their fractions.
                Raylib.DrawEllipse((int)P(0.3f, 0.74f).X, (int)P(0.3f, 0.74f).Y, S(0.13f), S(0.1f), UiPainter.ToRaylib(c));
                Raylib.DrawEllipse((int)P(0.7f, 0.66f).X, (int)P(0.7f, 0.66f).Y, S(0.13f), S(0.1f), UiPainter.ToRaylib(c));
                UiPainter.RoundedRect(new UiRect(P(0.37f, 0).X, P(0, 0.22f).Y, S(0.07f), S(0.52f)), 0, c);
                UiPainter.RoundedRect(new UiRect(P(0.77f, 0).X, P(0, 0.14f).Y, S(0.07f), S(0.52f)), 0, c);
                // The slanted beam is a four-sided shape split along a shared diagonal into two
                // triangles, 0.12 high at both ends.
                UiPainter.Triangle(P(0.37f, 0.22f), P(0.84f, 0.14f), P(0.84f, 0.26f), c);
                UiPainter.Triangle(P(0.37f, 0.22f), P(0.84f, 0.26f), P(0.37f, 0.34f), c);
                break;
            case UiIcon.Speaker:
            case UiIcon.SpeakerMuted:
                UiPainter.RoundedRect(new UiRect(P(0.1f, 0).X, P(0, 0.37f).Y, S(0.2f), S(0.26f)), S(0.03f), c);
                UiPainter.Triangle(P(0.26f, 0.37f), P(0.52f, 0.15f), P(0.52f, 0.85f), c);
                UiPainter.Triangle(P(0.26f, 0.37f), P(0.52f, 0.85f), P(0.26f, 0.63f), c);
                if (icon == UiIcon.Speaker)
                {
                    // Both waves are centred on the cone's mouth at x 0.52 and open 50 degrees
                    // either side of straight right.
                    UiPainter.Arc(P(0.52f, 0.5f), S(0.16f), S(0.07f), -50, 50, c);
                    UiPainter.Arc(P(0.52f, 0.5f), S(0.31f), S(0.07f), -50, 50, c);
                }
                else
                {
                    UiPainter.Stroke(P(0.64f, 0.38f), P(0.88f, 0.62f), S(0.09f), c);
                    UiPainter.Stroke(P(0.88f, 0.38f), P(0.64f, 0.62f), S(0.09f), c);
                }
                break;
            case UiIcon.Gear:
            {
                var center = P(0.5f, 0.5f);
                var rc = UiPainter.ToRaylib(c);
                // The rectangle's position is its pivot, and the origin puts that pivot 0.44 below
                // the tooth's top edge. Each tooth thus spans 0.24 to 0.44 from the centre and
                // sinks 0.09 into the ring, whose outer radius is 0.33.
                for (var i = 0; i < 8; i++)
                    Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, S(0.17f), S(0.2f)), new Vector2(S(0.085f), S(0.44f)), i * 45f, rc);
                Raylib.DrawRing(center, S(0.13f), S(0.33f), 0, 360, 40, rc);
                break;
            }
            case UiIcon.Camera:
                UiPainter.RoundedRect(new UiRect(P(0.34f, 0).X, P(0, 0.2f).Y, S(0.26f), S(0.14f)), S(0.04f), c);
                UiPainter.RoundedRect(new UiRect(P(0.1f, 0).X, P(0, 0.3f).Y, S(0.8f), S(0.52f)), S(0.09f), c);
                Raylib.DrawRing(P(0.5f, 0.56f), S(0.11f), S(0.18f), 0, 360, 36, UiPainter.ToRaylib(shade));
                UiPainter.Circle(P(0.76f, 0.4f), S(0.035f), shade);
                break;
            case UiIcon.Gem:
            {
                Vector2 tl = P(0.28f, 0.2f), tr = P(0.72f, 0.2f), r = P(0.9f, 0.4f), bottom = P(0.5f, 0.86f), l = P(0.1f, 0.4f);
                // Two triangles fill the crown, and a darker third fills the point below; the
                // facets that follow are painted over them.
                UiPainter.Triangle(tl, tr, r, c);
                UiPainter.Triangle(tl, r, l, c);
                UiPainter.Triangle(l, r, bottom, c.Darken(0.18f));
                // A lighter upper facet catches the light.
                UiPainter.Triangle(tl, tr, P(0.5f, 0.4f), c.Lighten(0.35f));
                // Covers only the left half of the lower part, so the right half keeps the darker
                // tone.
                UiPainter.Triangle(l, P(0.5f, 0.4f), bottom, c.Darken(0.05f));
                break;
            }
            case UiIcon.Coin:
                UiPainter.Circle(P(0.5f, 0.5f), S(0.4f), c.Darken(0.22f));
                // The face sits 0.03 higher than the darker disc and is slightly smaller, leaving
                // a rim of 0.05 at the bottom (0.90 against 0.85).
                UiPainter.Circle(P(0.5f, 0.47f), S(0.38f), c);
                Raylib.DrawRing(P(0.5f, 0.47f), S(0.27f), S(0.31f), 0, 360, 36, UiPainter.ToRaylib(c.Darken(0.2f)));
                UiPainter.RoundedRect(new UiRect(P(0.46f, 0).X, P(0, 0.3f).Y, S(0.08f), S(0.34f)), S(0.03f), c.Darken(0.2f));
                break;
            case UiIcon.Restart:
            {
                // The sweep of 280 degrees leaves a gap of 80 across the top, from 220 round to
                // 300, which is the same as -60.
                UiPainter.Arc(P(0.5f, 0.52f), S(0.28f), S(0.12f), -60, 220, c);
                // Arrow head at the upper-right end of the arc, pointing along it (clockwise).
                var end = P(0.5f, 0.52f) + new Vector2(MathF.Cos(-60 * MathF.PI / 180), MathF.Sin(-60 * MathF.PI / 180)) * S(0.28f);
                // The end point, about (0.64, 0.28) in fractions, is already in pixels, so the
                // corners are offsets scaled with S.
                UiPainter.Triangle(end + new Vector2(S(-0.17f), S(-0.08f)), end + new Vector2(S(0.13f), S(-0.13f)), end + new Vector2(S(0.04f), S(0.16f)), c);
                break;
            }
            case UiIcon.Home:
                UiPainter.Triangle(P(0.5f, 0.12f), P(0.08f, 0.5f), P(0.92f, 0.5f), c);
                // The walls start 0.04 above the roof's base, which hides their rounded top
                // corners.
                UiPainter.RoundedRect(new UiRect(P(0.2f, 0).X, P(0, 0.46f).Y, S(0.6f), S(0.4f)), S(0.04f), c);
                UiPainter.RoundedRect(new UiRect(P(0.42f, 0).X, P(0, 0.6f).Y, S(0.16f), S(0.26f)), S(0.03f), shade);
                break;
            case UiIcon.Video:
                UiPainter.RoundedRect(new UiRect(P(0.08f, 0).X, P(0, 0.27f).Y, S(0.58f), S(0.46f)), S(0.09f), c);
                // The tip lies inside the body, which ends at 0.66, so the two shapes join.
                UiPainter.Triangle(P(0.62f, 0.5f), P(0.92f, 0.28f), P(0.92f, 0.72f), c);
                break;
        }
    }
}
