using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The home scene's backdrop: a camp beside a village at dusk, behind the hero model of
/// <see cref="MapHome"/> and in front of the run's background. It always covers the camera's view
/// and keeps its meadow at the hero's feet; the hero breathes gently while he waits.
/// </summary>
public sealed class HomeBackdrop : Component
{
    public const string Sprite = "bg/home/backdrop";

    /// <summary>How far down the picture the hero stands (0 top, 1 bottom): on the meadow by the path.</summary>
    public const float GroundFraction = 0.745f;

    public const float Aspect = 1080f / 1920f;

    public SpriteRenderer? image;
    public MapHome? home;

    /// <summary>
    /// Copies beside the picture for a wide window's side bars: mirrored next to it, then the picture
    /// again, so its edges always meet themselves.
    /// </summary>
    public List<SpriteRenderer> sides = new();

    /// <summary>The world height of the hero's feet.</summary>
    public float groundY;

    /// <summary>The backdrop under the home object; the hero's place follows its meadow.</summary>
    public static HomeBackdrop? Build(World world)
    {
        MapHome? home = MapHome.Instance;
        if (home is null)
        {
            return null;
        }

        var go = new GameObject("Backdrop", world);
        go.Transform.SetParent(home.Transform, false);
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite;
        sr.SortingOrder = -60;
        sr.Pivot = new Vector2(0.5f, 1 - GroundFraction);
        HomeBackdrop backdrop = go.AddComponent<HomeBackdrop>();
        backdrop.image = sr;
        backdrop.home = home;
        for (int i = 0; i < 4; i++)
        {
            var side = new GameObject("Side " + i, world);
            side.Transform.SetParent(go.Transform, false);
            SpriteRenderer s = side.AddComponent<SpriteRenderer>();
            s.Sprite = Sprite;
            s.SortingOrder = -61;
            s.Pivot = sr.Pivot;

            // One and two widths to each side; the nearer copies mirrored.
            s.FlipX = i < 2;
            backdrop.sides.Add(s);
        }

        // With the home camera's view exactly covered, the meadow line is here.
        float halfHeight = world.MainCamera?.OrthographicSize ?? 8.889f;
        Vector3 cam = MapHome.HomeCameraPosition;
        backdrop.groundY = cam.Y + halfHeight - GroundFraction * 2 * halfHeight;
        home.PlayerSpawnPos = new Vector3(0, backdrop.groundY, 0);
        backdrop.Fit();
        return backdrop;
    }

    /// <summary>Sizes the picture to cover the camera's view with its meadow line kept at the feet.</summary>
    public void Fit()
    {
        if (image is null || World.MainCamera is not { } cam)
        {
            return;
        }

        Vector3 c = cam.Transform.Position;
        float halfH = cam.OrthographicSize, halfW = cam.HalfWidth;
        float above = c.Y + halfH - groundY, below = groundY - (c.Y - halfH);
        float height = Math.Max(Math.Max(above / GroundFraction, below / (1 - GroundFraction)), 2 * halfW / Aspect);
        image.Size = new Vector2(height * Aspect, height);
        Transform.Position = new Vector3(c.X, groundY, 5);
        float w = image.Size.X;
        float[] at = { -w, w, -2 * w, 2 * w };
        for (int i = 0; i < sides.Count && i < at.Length; i++)
        {
            sides[i].Size = image.Size;
            sides[i].Transform.LocalPosition = new Vector3(at[i], 0, 0);

            // Only a window wider than the picture shows them.
            sides[i].Enabled = 2 * halfW * Math.Max(1, cam.ScreenAspect / Math.Max(cam.Aspect, 1e-3f)) > w * (i < 2 ? 1.0f : 3.0f) - 1e-3f;
        }
    }

    protected override void LateUpdate()
    {
        Fit();
        if (home?.ShownModel?.GetComponent<SpriteRenderer>() is { } hero)
        {
            float t = (float)(Time.UnscaledTimePrecise % 2.4 / 2.4);
            hero.ScaleMultiplier = new Vector2(1, 1 + 0.018f * MathF.Sin(t * MathF.PI * 2));
        }
    }
}
