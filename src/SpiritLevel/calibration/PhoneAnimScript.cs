using SpiritLevel.Platform;

namespace SpiritLevel.Calibration;

/// <summary>Drives the calibration phone model's animation states: the idle pose and one pose per wizard step.</summary>
internal sealed class PhoneAnimScript : Component
{
    /// <summary>Transition length of a step change, in fractions of the target state's length.</summary>
    public const float TransitionLength = 1.2f;

    private Animator? anim;

    private readonly int idleHash = Animator.StringToHash("PhoneIdle");
    private readonly int faceUp0Hash = Animator.StringToHash("PhoneFaceUp0");
    private readonly int faceUp180Hash = Animator.StringToHash("PhoneFaceUp180");
    private readonly int landscapeLeft0Hash = Animator.StringToHash("PhoneLandscapeLeft0");
    private readonly int landscapeLeft180Hash = Animator.StringToHash("PhoneLandscapeLeft180");
    private readonly int landscapeRight0Hash = Animator.StringToHash("PhoneLandscapeRight0");
    private readonly int landscapeRight180Hash = Animator.StringToHash("PhoneLandscapeRight180");
    private readonly int portraitUp0Hash = Animator.StringToHash("PhonePortraitUp0");
    private readonly int portraitUp180Hash = Animator.StringToHash("PhonePortraitUp180");
    private readonly int portraitDown0Hash = Animator.StringToHash("PhonePortraitDown0");
    private readonly int portraitDown180Hash = Animator.StringToHash("PhonePortraitDown180");

    protected override void Start() => anim = GetComponent<Animator>();

    // The wizard may call these before the model has started (its object shows only with the wizard's camera).
    private Animator? Anim => anim ??= GetComponent<Animator>();

    public void SetIdle() => Anim?.Play(idleHash);
    public void SetFaceUp0() => CrossFade(faceUp0Hash);
    public void SetFaceUp180() => CrossFade(faceUp180Hash);
    public void SetLandscapeLeft0() => CrossFade(landscapeLeft0Hash);
    public void SetLandscapeLeft180() => CrossFade(landscapeLeft180Hash);
    public void SetLandscapeRight0() => CrossFade(landscapeRight0Hash);
    public void SetLandscapeRight180() => CrossFade(landscapeRight180Hash);
    public void SetPortraitUp0() => CrossFade(portraitUp0Hash);
    public void SetPortraitUp180() => CrossFade(portraitUp180Hash);
    public void SetPortraitDown0() => CrossFade(portraitDown0Hash);
    public void SetPortraitDown180() => CrossFade(portraitDown180Hash);

    private void CrossFade(int stateHash)
    {
        var animator = Anim;
        if (animator is null) return;
        // Told the same state on several frames in a row: starting the fade again would restart it from
        // the half-blended pose's target and make the model jump.
        if (animator.CurrentStateName is { } current && Animator.StringToHash(current) == stateHash) return;
        animator.CrossFade(stateHash, TransitionLength);
    }
}
