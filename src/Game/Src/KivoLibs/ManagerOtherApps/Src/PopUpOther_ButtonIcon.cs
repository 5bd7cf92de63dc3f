/*
 * Shows one app's icon, name and install marks, and draws itself larger with a white back when
 * selected. SetData stores the app and ends in Refresh, which can be called again later to redraw
 * the marks alone.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>One app's icon in the other-apps window's row; the selected one stands out.</summary>
public sealed class PopUpOther_ButtonIcon : Component
{
    public Image? Image_Icon;
    public Image? Image_Back;
    public GameObject? GO_IconDownload;
    public GameObject? GO_IconDone;
    public Image? Image_Arrow;
    public Text? Text_Name;
    public DataOtherApp? _dataOtherApp;

    public DataOtherApp? CurrentData => _dataOtherApp;

    public void SetData(DataOtherApp app)
    {
        _dataOtherApp = app;
        if (Image_Icon != null)
        {
            Image_Icon.sprite = app.sprite_icon;
        }

        if (Text_Name != null)
        {
            Text_Name.text = app.app_name;
        }

        gameObject.SetActive(true);
        Refresh();
    }

    /// <summary>
    /// Reads IsInstalled afresh from the stored app, so exactly one of the two marks is switched
    /// on. Without an app the marks stay as they are.
    /// </summary>
    public void Refresh()
    {
        if (_dataOtherApp == null)
        {
            return;
        }

        GO_IconDone?.SetActive(_dataOtherApp.IsInstalled);
        GO_IconDownload?.SetActive(!_dataOtherApp.IsInstalled);
    }

    public void Hide() => gameObject.SetActive(false);

    public void Select(bool bl)
    {
        if (Image_Back != null)
        {
            Image_Back.color = bl ? Color.white : Color.black;
            // The one-argument Vector3 fills all three axes, so the selected back grows evenly to
            // 1.1.
            Image_Back.transform.localScale = new Vector3(bl ? 1.1f : 1f);
        }

        Image_Arrow?.gameObject.SetActive(bl);
    }
}
