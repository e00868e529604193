using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The level's panels: start panel with hint and hands, title, hearts, red flash, win and loss panels, sound switch.</summary>
sealed class LevelInterface
{
    public GameObject Winpanel = null!, lostpanel = null!, StartPanel = null!, TitleLevel = null!;
    public GameObject[] HandStart = [], Hearts = [];
    public Text LevelText = null!, StartPanelText = null!;
    public Button NextButton = null!, RetryButton = null!;
    public GameObject SoundOnButton = null!, SoundOffButton = null!, attackOverlay = null!, ResetConfirmPanel = null!;

    public static LevelInterface Make()
    {
        var ui = new LevelInterface();
        var canvas = new GameObject("Canvas");
        GameObject Panel(string name)
        {
            var g = canvas.CreateChild(name);
            return g;
        }
        ui.StartPanel = Panel("StartPanel");
        ui.StartPanelText = ui.StartPanel.CreateChild("HintText").AddComponent<Text>();
        ui.HandStart = new GameObject[4];
        for (int i = 0; i < 4; i++) ui.HandStart[i] = ui.StartPanel.CreateChild("Hand" + i);
        ui.TitleLevel = Panel("TitleLevel");
        ui.LevelText = ui.TitleLevel.CreateChild("LevelText").AddComponent<Text>();
        ui.Hearts = new GameObject[3];
        for (int i = 0; i < 3; i++) ui.Hearts[i] = canvas.CreateChild("Heart" + i);
        ui.attackOverlay = Panel("AttackOverlay");
        ui.Winpanel = Panel("WinPanel");
        ui.NextButton = ui.Winpanel.CreateChild("NextButton").AddComponent<Button>();
        ui.lostpanel = Panel("LostPanel");
        ui.RetryButton = ui.lostpanel.CreateChild("RetryButton").AddComponent<Button>();
        ui.SoundOnButton = Panel("SoundOnButton");
        ui.SoundOffButton = Panel("SoundOffButton");
        ui.ResetConfirmPanel = Panel("ResetConfirmPanel");
        return ui;
    }

    public void Wire(OrvikGameController c)
    {
        c.Winpanel = Winpanel;
        c.lostpanel = lostpanel;
        c.StartPanel = StartPanel;
        c.TitleLevel = TitleLevel;
        c.HandStart = HandStart;
        c.LevelText = LevelText;
        c.StartPanelText = StartPanelText;
        c.Hearts = Hearts;
        c.attackOverlay = attackOverlay;
        c.SoundOnButton = SoundOnButton;
        c.SoundOffButton = SoundOffButton;
        c.ResetConfirmPanel = ResetConfirmPanel;
        NextButton.onClick = c.NextLevel;
        RetryButton.onClick = c.Reload;
    }
}
