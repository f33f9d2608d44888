namespace Dwellara.UI;

/// <summary>The names of the dialog box's background, the first look's buttons, the new-job popup's and welcome back's.</summary>
public static partial class UiNames
{
    /// <summary>The shade behind a dialog line: a tap finishes the line, the next goes on.</summary>
    public const string DialogBackground = "DialogBox.Background";

    public const string FirstCustomizationMenu = "FirstCustomizationMenu";
    public const string FirstCustomizationRandom = FirstCustomizationMenu + ".Random";
    public const string FirstCustomizationContinue = FirstCustomizationMenu + ".Continue";

    public const string NewJobPopupOk = "NewJobPopup.Ok";

    public const string WelcomeBackContinue = "WelcomeBackMenu.Continue";

    /// <summary>The tutorials' intro view over the screen (the grandma's meeting, the house's presentation).</summary>
    public const string TutorialRender = "TutorialRender";

    /// <summary>The tutorials' hand pointer.</summary>
    public const string TutorialPointer = "TutorialPointer";
}
