using Stonewalk.Game.Meta;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Sandbox;

/// <summary>The sandbox's screen as its rules see it: told of each new hero, and of his fall and his return.</summary>
public interface ISandboxHud
{
    void Bind(PlayerController hero, TalentData data, SandboxController sandbox);

    void ShowDeath(bool show);
}
