using Kobble.Platform.Animation;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Menu;

/// <summary>A button of a group of which at most one shows as pressed: pressing it presses it and releases the others.</summary>
public sealed class DS_ButtonBehaviour : Behaviour
{
    public const string ScaleParam = "Scale";

    public List<DS_ButtonBehaviour> OtherButtons = [];
    public Sprite? Click, UnclickImage;
    public Image? ButtonImageHolder;

    /// <summary>True while pressed; the scene's value is the initial state.</summary>
    public bool clickedCheck;

    /// <summary>Press (or release) once on creation.</summary>
    public bool AwakeActiveCheck;

    [NonSerialized] public Animator? Anim;

    protected override void Awake()
    {
        Anim = GetBehaviour<Animator>();
        if (AwakeActiveCheck) clickedBehaviour();
    }

    /// <summary>Bound to the button.</summary>
    public void clickedBehaviour()
    {
        if (clickedCheck) DisableButtonCall();
        else EnableButtonCall();
    }

    public void EnableButtonCall()
    {
        if (ButtonImageHolder.IsAlive()) ButtonImageHolder.Sprite = Click;
        clickedCheck = true;
        if (Anim.IsAlive()) Anim.SetBool(ScaleParam, true);
        foreach (var other in OtherButtons)
            if (other && !ReferenceEquals(other, this)) other.DisableButtonCall();
    }

    public void DisableButtonCall()
    {
        if (ButtonImageHolder.IsAlive()) ButtonImageHolder.Sprite = UnclickImage;
        clickedCheck = false;
        if (Anim.IsAlive()) Anim.SetBool(ScaleParam, false);
    }
}
