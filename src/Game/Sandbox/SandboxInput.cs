/*
 * Polls the keyboard each update and turns key presses into calls on the SandboxController found
 * on the same object; without one it does nothing.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Sandbox;

/// <summary>The sandbox's keys: 1–4 hero line, Space game speed, F freeze, K knockback, R restart after a fall.</summary>
public sealed class SandboxInput : Component
{
    private SandboxController? _sandbox;

    protected override void Awake() => _sandbox = GetComponent<SandboxController>();

    protected override void Update()
    {
        SandboxController? sandbox = _sandbox;
        if (sandbox is null)
        {
            return;
        }

        InputState input = World.Input;
        for (int i = 0; i < 4; i++)
        {
            if (input.WasPressed(Key.D1 + i))
            {
                // The loop index is cast straight to TalentType, so key 1 gives value 0 and key 4
                // gives value 3. Returning skips the other keys for this update.
                sandbox.Restart((TalentType)i);
                return;
            }
        }

        if (input.WasPressed(Key.Space))
        {
            sandbox.CycleSpeed();
        }

        if (input.WasPressed(Key.F))
        {
            sandbox.FreezeNearest(2f);
        }

        if (input.WasPressed(Key.K))
        {
            sandbox.KnockBack();
        }

        // R acts only when the hero is gone or dead, and keeps the current line.
        if (input.WasPressed(Key.R) && (!EngineObject.Exists(sandbox.hero) || !sandbox.hero.IsAlive))
        {
            sandbox.Restart();
        }
    }
}
