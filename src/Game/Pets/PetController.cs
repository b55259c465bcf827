using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Pets;

/// <summary>
/// Keeps a pet beside the hero in a run: a critically damped follow towards the hero's position plus
/// <see cref="followOffset"/>, capped at <see cref="maxSpeed"/> and never overshooting, with an
/// optional bob on top. The bob is added to the drawn position only; the follow runs on the pet's own
/// unbobbed position, so a pet at rest bobs by exactly its amplitude whatever the frame rate. Hidden
/// while the hero lies dead, shown again at rest when he revives. A frame time of 0 (a paused game)
/// or a smooth time of 0 keeps every value finite.
/// </summary>
public sealed class PetController : Component
{
    public Vector3 followOffset = new(-1.5f, 0, 0);
    public float smoothTime = 0.2f;
    public float maxSpeed = 8f;
    public float moveThreshold = 0.05f;
    public bool canFloat;
    public float floatAmplitude = 0.3f;
    public float floatSpeed = 1.2f;
    public float moveFloatAmplitude = 0.15f;
    public bool reduceFloatWhenMoving = true;
    public Animator? petAnimator;

    public Transform? playerTransform;
    public PlayerController? playerController;

    public Vector3 currentVelocity;
    public float floatTimer;
    public bool isMoving;
    public float currentFloatAmplitude;

    // Where the follow has brought the pet, before the bob.
    private Vector3 _basePosition;
    private bool _hasBase;
    private bool _subscribed;

    /// <summary>The bob added this frame (0 without floating).</summary>
    public float CurrentBob { get; private set; }

    public void SetCanFloat(bool value)
    {
        canFloat = value;
        currentFloatAmplitude = value ? floatAmplitude : 0;
    }

    public void SetFollowOffset(Vector3 offset) => followOffset = offset;

    public void SetSmoothParams(float time, float speed)
    {
        smoothTime = time;
        maxSpeed = speed;
    }

    protected override void Start()
    {
        if (playerTransform is null)
        {
            playerController = PlayerController.Instance;
            playerTransform = playerController?.Transform;
        }

        if (playerTransform is null)
        {
            Log.Error("PetController: 未找到 PlayerController.Instance，请确保场景中存在玩家对象。");
            Enabled = false;
            return;
        }

        currentFloatAmplitude = canFloat ? floatAmplitude : 0;
        petAnimator ??= GetComponent<Animator>();
        PlayerController.OnPlayerDied += HandleDied;
        PlayerController.OnPlayerRevive += HandleRevive;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            PlayerController.OnPlayerDied -= HandleDied;
            PlayerController.OnPlayerRevive -= HandleRevive;
            _subscribed = false;
        }
    }

    protected override void LateUpdate()
    {
        if (playerTransform is null || playerTransform.GameObject.IsBeingDestroyed)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (!(dt > 0) || !float.IsFinite(dt))
        {
            dt = 0;
        }

        if (!_hasBase)
        {
            _basePosition = Transform.Position;
            _hasBase = true;
        }

        Vector3 target = playerTransform!.Position + followOffset;
        _basePosition = SmoothDamp(_basePosition, target, ref currentVelocity, smoothTime, maxSpeed, dt);

        float bob = 0;
        if (canFloat)
        {
            floatTimer += dt * floatSpeed;
            float amplitude = reduceFloatWhenMoving && isMoving ? moveFloatAmplitude : currentFloatAmplitude;
            bob = MathF.Sin(floatTimer) * amplitude;
        }

        CurrentBob = bob;
        Transform.Position = new Vector3(_basePosition.X, _basePosition.Y + bob, _basePosition.Z);
        isMoving = currentVelocity.Length() > moveThreshold;
        petAnimator?.SetBool(AnimationNames.IsMoving, isMoving);
    }

    /// <summary>
    /// A critically damped step from <paramref name="current"/> towards <paramref name="target"/>:
    /// ω = 2 ÷ smooth time, the displacement clamped to max speed × smooth time, no overshoot. A smooth
    /// time of 0 (or below) arrives at once; a frame time of 0 moves nothing; the result is always finite.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!IsFinite(velocity))
        {
            velocity = Vector3.Zero;
        }

        if (!IsFinite(target))
        {
            return current;
        }

        if (!(smoothTime > 1e-4f) || !float.IsFinite(smoothTime))
        {
            velocity = Vector3.Zero;
            return target;
        }

        if (!(deltaTime > 0) || !float.IsFinite(deltaTime))
        {
            return current;
        }

        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 originalTo = target;
        float maxChange = Math.Max(0, float.IsFinite(maxSpeed) ? maxSpeed : 0) * smoothTime;
        float length = change.Length();
        if (length > maxChange)
        {
            change = length > 0 ? change / length * maxChange : Vector3.Zero;
        }

        target = current - change;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 output = target + (change + temp) * decay;
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0)
        {
            output = originalTo;
            velocity = Vector3.Zero;
        }

        return output;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void HandleDied()
    {
        if (!IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }

    private void HandleRevive()
    {
        if (IsDestroyed)
        {
            return;
        }

        currentVelocity = Vector3.Zero;
        GameObject.SetActive(true);
    }
}
