namespace Lanesplitter.RaceAids;

using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// The race's head-up controls. Enabling it makes it the scene's <see cref="Static"/> and shows the tilt
/// tutorial's group; at game end it hides the in-race groups.
/// </summary>
public class UIControl : Behaviour
{
    /// <summary>The controls of the current race; the bike and the race controller reach them here.</summary>
    public static UIControl? Static;
    /// <summary>True while the 3-D brake button or a brake key is held.</summary>
    public static bool isBrakesOn;

    internal static void ResetClassWide()
    {
        Static = null;
        isBrakesOn = false;
    }

    public GameObject? pauseMenu;
    public GameObject? pauseButton;
    public GameObject? coinIngameCointainer;
    public GameObject? distanceInGameContainer;
    public GameObject? NitrousUiParent;
    /// <summary>The group of the tilt tutorial.</summary>
    public GameObject? TutorialParent;
    /// <summary>The screen's nitro effect; the bike shows and hides it.</summary>
    public GameObject? NitrousParticle;

    /// <summary>The bike's physics body, handed over by the race controller when the race starts.</summary>
    public Rigidbody? playerRigidBody;
    /// <summary>Which needle angle applies: 0 cruising, 1 braking, 2 nitro.</summary>
    public int neddleIndex;

    public override void OnEnable()
    {
        Static = this;
        playerBIKEControl.gameEnded += onGameEnd;
        TutorialParent?.SetActive(true);
    }

    public override void OnDisable()
    {
        playerBIKEControl.gameEnded -= onGameEnd;
    }

    public void onGameEnd(object? sender, EventArgs args)
    {
        pauseMenu?.SetActive(false);
        coinIngameCointainer?.SetActive(false);
        distanceInGameContainer?.SetActive(false);
        NitrousUiParent?.SetActive(false);
        pauseButton?.SetActive(false);
    }
}
