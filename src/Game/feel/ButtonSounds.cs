using Hearthwood.Engine;

/// <summary>Every button of the scene clicks audibly when pressed.</summary>
public class ButtonSounds : Behaviour
{
    protected override void OnEnable() => Button.anyClicked += Clicked;

    protected override void OnDisable() => Button.anyClicked -= Clicked;

    private static void Clicked(Button button) => Sound.Play(GameCues.Click);
}
