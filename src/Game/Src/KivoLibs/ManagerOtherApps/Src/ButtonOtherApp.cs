using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>One app of the strip in the grown-up pop-ups: icon, name and a mark for installed or not.</summary>
public sealed class ButtonOtherApp : Component
{
    public Image? Image_Icon;
    public GameObject? GO_IconDownload;
    public GameObject? GO_IconDone;
    public Text? Text_Name;
    public DataOtherApp? _dataOtherApp;

    public DataOtherApp? CurrentData => _dataOtherApp;

    public void SetData(DataOtherApp? app)
    {
        if (app == null)
        {
            gameObject.SetActive(false);
            return;
        }

        _dataOtherApp = app;
        GO_IconDone?.SetActive(app.IsInstalled);
        GO_IconDownload?.SetActive(!app.IsInstalled);
        gameObject.SetActive(true);
        if (Text_Name != null)
        {
            Text_Name.text = app.app_name;
        }

        if (Image_Icon != null)
        {
            Image_Icon.sprite = app.sprite_icon;
        }
    }
}
