using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The strip of the maker's apps at the bottom of the settings, share and rate pop-ups. It needs no gate of its
/// own: it is only shown inside pop-ups that open behind the gate.
/// </summary>
public sealed class PopUp_OthersBanner : Component
{
    public List<ButtonOtherApp> arrayButtons = new();
    public Transform? TR_Content;
    public string _popupID = "";

    /// <summary>Distance between the centres of two buttons (canvas units); the shown ones are centred.</summary>
    public float buttonSpacing = 170;

    public void Activate(IReadOnlyList<DataOtherApp> list, string popupID)
    {
        _popupID = popupID;
        if (list.Count == 0)
        {
            Hide();
            return;
        }

        gameObject.SetActive(true);
        if (TR_Content != null)
        {
            TR_Content.DOKill();
            TR_Content.localPosition = new Vector3(0, -580, 0);
            TR_Content.DOLocalMoveY(0, 0.2f);
        }

        ManagerSounds.PlayEffect("fx_swoosh2");
        ManagerAnalyticsCustom.Analytics_PopupBannerShow(popupID);
        var ordered = list.Where(a => !a.IsInstalled).Concat(list.Where(a => a.IsInstalled)).ToList();
        var shown = Math.Min(ordered.Count, arrayButtons.Count);
        for (var i = 0; i < arrayButtons.Count; i++)
        {
            arrayButtons[i].SetData(i < ordered.Count ? ordered[i] : null);
            if (i < shown && arrayButtons[i].GetComponent<RectTransform>() is { } rt)
            {
                rt.anchoredPosition = new Vector2((i - ((shown - 1) / 2f)) * buttonSpacing, rt.anchoredPosition.Y);
            }
        }
    }

    public void Hide()
    {
        TR_Content?.DOKill();
        gameObject.SetActive(false);
    }

    public void Trigger_ButtonClick_Banner(ButtonOtherApp button)
    {
        var app = button.CurrentData;
        if (app == null)
        {
            return;
        }

        ManagerSounds.PlayEffect("fx_gameready18");
        ManagerAnalyticsCustom.Analytics_PopupBannerIconClick(app.app_id, app.test_id, app.IsInstalled, _popupID);
        if (Reachability.internetReachability == NetworkReachability.NotReachable)
        {
            PopUp_Alert.Activate("NO INTERNET CONNECTION!");
        }

        ManagerOtherApps.ProcessGoToApp(app, ManagerApp.dataServerParams.dynamicLinkOn, "b");
    }
}
