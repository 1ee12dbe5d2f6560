/*
 * Spends and earns hints during a stage, opens the shop and takes pieces off the board. GetHint
 * pays one hint from Net_ST.I.INVEN_HINT and calls ShowHint, which draws one m_hintList entry over
 * the map and removes it from the list. FreeItemRoutine plays a rewarded video and adds a hint
 * when it was granted; both ways save through SaveHintAndAchievements. The video and the shop set
 * m_isStopped and restore it when they end. UnloadAll returns pieces through the same SendBack as
 * a failed drop.
 */
using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

// The aids besides dragging: paid hints, the free hint of a rewarded video, the shop and return-all.
public partial class GameManager
{
    private const string FreeHintPlace = "인게임 무료 힌트 아이템 획득 버튼";

    public void GetHint()
    {
        if (m_alreadyShownGameEndCheck) return;
        if (Net_ST.I.INVEN_HINT <= 0 || m_hintList.Count == 0)
        {
            // The empty list is tested first: with no hints held and nothing left to reveal the
            // button goes away, while with no hints held and two entries left the shop opens.
            if (m_hintList.Count == 0) m_HintButton?.SetActive(false);
            else Show_ShopPopup();
            return;
        }
        // Stops a second entry while a hint is being paid; the finally below releases it even if a
        // step throws.
        if (checkUseHinting) return;
        checkUseHinting = true;
        try
        {
            // Lowered before the save, because SaveHintAndAchievements writes whatever count is
            // held at that moment.
            Net_ST.I.INVEN_HINT--;
            LoadingObjectTemp?.SetActive(true);
            ScriptPopupAchievement.AddValue_NoSendServer((int)ScriptPopupAchievement.AchievementType.UseHintItem, 1);
            SaveHintAndAchievements(ScriptPopupAchievement.ToJsonString());
            ShowHint();
            if (m_hintList.Count == 0) m_HintButton?.SetActive(false);
            LoadingObjectTemp?.SetActive(false);
        }
        finally
        {
            checkUseHinting = false;
        }
    }

    /// <summary>Saves "achiev_info" (when there is a text: a video whose count failed gives none) and the hint count.</summary>
    private void SaveHintAndAchievements(string? achievements)
    {
        var values = new Dictionary<string, string>();
        if (achievements != null) values["achiev_info"] = achievements;
        values["hint"] = Net_ST.I.INVEN_HINT.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartRoutine(Net_ST.I.OFF_Save(values, null, false));
    }

    public void ShowHint()
    {
        if (m_hintList.Count == 0 || m_hintControllerPool == null || m_mapController == null) return;
        InGameServices.PlayEffectSound(InGameSounds.Sound_Effect_Item);
        int index = Chance.Next(0, m_hintList.Count);
        var (id, color) = m_hintList[index];
        // The group is taken from the pool slot whose index equals the number of active groups, so
        // earlier hints stay on the board as long as active slots are filled from 0 up.
        int active = m_hintControllerPool.ActiveCount();
        var group = m_hintControllerPool.GetDirectComponent<BlockController>(active)!;
        group.InitializeController(0, GlobalDefine.HintBlockTag, m_HintBlockTemplate, null).SetMoveEnable(false);
        int idx = 0;
        foreach (var (cell, value) in GameInfo.CurrentMapData!.MapInfo)
        {
            if (value == id)
            {
                var hint = group.CreateBlockAtPosition(cell.X, cell.Y, (int)color, -1);
                Log.Info("hintIndex : " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // The map's child objects are matched to MapInfo by order alone, so idx counts
                // each entry, including those of other pieces. Skipping an entry would place the
                // hint over the wrong cell.
                var mapCell = m_mapController.Owner.Children[idx].Position;
                hint.Owner.Position = new System.Numerics.Vector3(mapCell.X, mapCell.Y, 0);
                (hint as BlockObject_Hint)?.ShowHint();
            }
            idx++;
        }
        group.ShowHintAni();
        group.Owner.SetActive(true);
        MarkHintedTrayPiece(id);
        m_hintList.RemoveAt(index);
    }

    /// <summary>The hinted piece is marked in the tray as well, so the player sees which piece the hint is for.</summary>
    private void MarkHintedTrayPiece(int id)
    {
        // The tray is indexed by position in PieceInfo, not by piece id: with PieceInfo 4, 7, 2
        // the id 7 marks tray piece 1. An id that isn't listed marks nothing.
        int index = GameInfo.CurrentMapData!.PieceInfo.IndexOf(id);
        if (index >= 0 && index < _trayPieces.Count) _trayPieces[index].SetOutLineShow(true);
    }

    public void FreeItemButtonClick() => StartRoutine(FreeItemRoutine());

    private IEnumerator FreeItemRoutine()
    {
        GlobalInputManager.AppPauseCheck = false;
        m_isStopped = true;
        // While this is set, OnBackKeyClicked opens no dialog over the video.
        m_ad_playing = true;
        bool? granted = null;
        var video = InGameServices.ShowRewardVideo(success => granted = success, FreeHintPlace);
        // The countdown and the pause check come back however the video ends, a failed routine included.
        var guard = new RestoreAfterVideo(this);
        try
        {
            while (true)
            {
                bool more;
                try
                {
                    // The video routine is stepped by hand because C# allows no yield return
                    // inside a try that has a catch; this way an exception becomes a logged
                    // failure.
                    more = video.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error("The rewarded video failed: " + e.Message);
                    break;
                }
                // An answer ends the wait at once, even if the video routine has steps left.
                if (!more || granted.HasValue) break;
                yield return video.Current;
            }
            // A video that ended or failed without an answer leaves granted null, which counts as
            // a failure here.
            OnFreeItemResult(granted == true);
        }
        finally
        {
            guard.Restore();
        }
    }

    private void OnFreeItemResult(bool success)
    {
        InGameServices.PopupOk(m_PopupParent, STM.I.Trans("광고 보상"),
            STM.I.Trans("리워드 동영상 광고") + "\r\n" + (success ? STM.I.Trans("성공") : STM.I.Trans("실패")), null);
        if (!success) return;
        if (m_BonusPopupTemplate != null && Make_Popup(m_BonusPopupTemplate, false).GetComponent<StageBonusPopup>() is { } bonus)
        {
            bonus.PopupInitialize(STM.I.Trans(SceneMain.FreeHintBonusText));
            bonus.SetBonusCountText(1);
        }
        InGameServices.PlayEffectSound(InGameSounds.Sound_Effect_Finish);
        // The hint is added directly, whether or not a bonus popup could be made; unlike
        // OpenBonusPopup, nothing waits for the popup to close.
        Net_ST.I.INVEN_HINT++;
        SaveHintAndAchievements(ScriptPopupAchievement.CountSeeAds());
    }

    private sealed class RestoreAfterVideo(GameManager manager)
    {
        private bool _done;

        public void Restore()
        {
            if (_done) return;
            _done = true;
            manager.m_isStopped = false;
            manager.m_ad_playing = false;
            Log.Info("Restart, current Time : " + NowTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Status : " + manager.m_isStopped);
            GlobalInputManager.AppPauseCheck = true;
        }
    }

    public void Show_ShopPopup()
    {
        var shop = InGameServices.OpenShop(m_PopupParent, m_ItemFlyDest);
        if (shop == null) return;
        m_isStopped = true;
        // The countdown resumes once the shop object is gone; if no shop opened, it was not
        // stopped.
        StartRoutine(CheckPopup(shop, () => m_isStopped = false));
    }

    public void OpenSetupPopup()
    {
        if (m_SettingPopupTemplate != null) Make_Popup(m_SettingPopupTemplate, false);
    }

    public void UnloadAll()
    {
        // Does nothing once CheckGameClear has locked the board.
        if (!m_canTouchBlock) return;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            if (!piece.Owner.ActiveSelf) continue;
            // Ends a drag in progress, so MoveChecker stops pulling the piece while it flies back.
            if (m_movePieceId == i) m_movePieceId = -1;
            piece.m_isTouched = false;
            SendBack(i);
            // Read after SendBack, since the change of parent there changes the local position.
            var p = piece.Owner.LocalPosition;
            piece.Owner.LocalPosition = p with { Z = 0 };
        }
    }
}
