using SpiritLevel.Platform;

namespace SpiritLevel.Calibration;

/// <summary>
/// The calibration phone model's poses: held up idle, and for each resting orientation the first placement (0) and
/// the same turned through 180 degrees (180). The model's animation state of each is named "Phone" and the pose's name.
/// </summary>
internal enum PhonePlacement
{
    Idle,
    FaceUp0,
    FaceUp180,
    LandscapeLeft0,
    LandscapeLeft180,
    LandscapeRight0,
    LandscapeRight180,
    PortraitUp0,
    PortraitUp180,
    PortraitDown0,
    PortraitDown180,
}

/// <summary>Puts the calibration phone model into a pose: at once for the idle pose, with a cross-fade for a step's.</summary>
internal sealed class PhoneAnimScript : Component
{
    /// <summary>Transition length of a step change, in fractions of the target state's length.</summary>
    public const float TransitionLength = 1.2f;

    /// <summary>The animation state's name of a pose.</summary>
    public static string StateName(PhonePlacement pose) => "Phone" + pose;

    private static readonly int[] StateHashes = Enum.GetValues<PhonePlacement>().Select(p => Animator.StringToHash(StateName(p))).ToArray();

    private Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    // The wizard may call this before the model has started (its object shows only with the wizard's camera).
    private Animator? Anim => anim ??= GetComponent<Animator>();

    public void Show(PhonePlacement pose)
    {
        int stateHash = StateHashes[(int)pose];
        if (pose == PhonePlacement.Idle)
        {
            Anim?.Play(stateHash);
            return;
        }
        var animator = Anim;
        if (animator is null) return;
        // Told the same state on several frames in a row: starting the fade again would restart it from
        // the half-blended pose's target and make the model jump.
        if (animator.CurrentStateName is { } current && Animator.StringToHash(current) == stateHash) return;
        animator.CrossFade(stateHash, TransitionLength);
    }
}
