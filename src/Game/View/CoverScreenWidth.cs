using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.View;

/// <summary>
/// Keeps a sprite fixed to the camera at least as wide as the whole screen (a wide window shows the
/// backdrop across the side bars of the camera's column), never narrower than it was made.
/// </summary>
public sealed class CoverScreenWidth : Component
{
    /// <summary>World units added on each side.</summary>
    public float margin;

    private SpriteRenderer? _sprite;
    private float _baseWidth = -1;

    protected override void LateUpdate()
    {
        _sprite ??= GetComponent<SpriteRenderer>();
        if (_sprite is null || World.MainCamera is not { } cam)
        {
            return;
        }

        if (_baseWidth < 0)
        {
            _baseWidth = _sprite.Size.X;
        }

        float width = Math.Max(_baseWidth, 2 * cam.OrthographicSize * cam.ScreenAspect + 2 * margin);
        if (_sprite.Size.X != width)
        {
            _sprite.Size = new Vector2(width, _sprite.Size.Y);
        }
    }
}
