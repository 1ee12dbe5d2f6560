/*
 * Carries a piece from the press to the drop, and the stage from its last drop to the next screen.
 * OnPieceMoveStart lifts the piece, MoveChecker records in m_lastNearMapBlock and
 * m_isCanMoveNearMapBlock where it would land, and OnPieceMoveEnd uses these to snap it to the map
 * or send it back. A drop that completes the map runs GameClearAniPlay, then GoGameClear, which
 * pays any bonus before the clear popup. A piece id is the index in both _pieces and _trayPieces.
 * Popups hang under m_PopupParent, and the back key counts them there.
 */
using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

// Taking a piece, dragging it with the landing preview, dropping it, the clear and leaving the screen.
public partial class GameManager
{
    private const int GiftStageEvery = 25;
    private const float ShakeSeconds = 0.75f, ShakePeriod = 0.125f, ShakeAmplitude = 5f;
    private const float PopSeconds = 1.5f;
    private const int GoToMainPopupDepth = 20;
    private const string GoToMainAnswer = "ok_메인화면";

    /// <summary>The pointer in world space.</summary>
    public Vector3 PointerWorld()
    {
        // The pointer goes from window to canvas reference units and then to world space; without
        // a UiRoot the result is the zero vector.
        var root = UiRoot.For(Owner);
        if (root == null) return Vector3.Zero;
        var reference = root.WindowToReference(World.Input.PointerPosition);
        return root.Owner.TransformPoint(new Vector3(reference, 0));
    }

    public void OnFieldBlockDown(int pieceId)
    {
        // An id outside the piece list, or a locked board, is ignored.
        if (!m_canTouchBlock || pieceId < 0 || pieceId >= _pieces.Count) return;
        var piece = _pieces[pieceId];
        piece.Owner.SetActive(true);
        var p = PointerWorld();
        piece.Owner.Position = new Vector3(p.X, p.Y, piece.Owner.Position.Z);
        piece.SetOrgPositionNow();
        piece.OnBlockPointerDown();
        // The tray copy is disabled while its piece is out; SendBack enables it again.
        _trayPieces[pieceId].SetBlockEnable(false);
    }

    public void OnFieldBlockUp(int pieceId)
    {
        if (m_canTouchBlock && pieceId >= 0 && pieceId < _pieces.Count) _pieces[pieceId].OnBlockPointerUp();
    }

    public void OnPieceMoveStart(int pieceId)
    {
        var piece = _pieces[pieceId];
        m_movePieceId = pieceId;
        m_lastMousePosition = World.Input.PointerPosition;
        // Measured before SetParent and SetScale, which can change the local scale that
        // PieceHeight multiplies by.
        float height = PieceHeight(piece);
        piece.Owner.SetParent(m_MovingPieceControllParent, keepWorldPosition: true);
        piece.SetScale(m_mapScale);
        piece.SetBlockScale(1);
        var p = PointerWorld();
        piece.Owner.Position = new Vector3(p.X, p.Y, piece.Owner.Position.Z);
        // Shifts the piece off the pointer by the correction plus half its height: a height of 120
        // and a correction Y of 30 give 90.
        piece.MovePosition(m_correctionValue.X, m_correctionValue.Y + height / 2);
        // m_lastNearMapBlock may still hold a cell from the previous drag; clearing the flag keeps
        // OnPieceMoveEnd from using it before MoveChecker finds a new one.
        m_isCanMoveNearMapBlock = false;
    }

    // Height of the piece's cells in its parent's space.
    private static float PieceHeight(BlockController piece)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < piece.BlockCount(); i++)
        {
            float y = piece.CellAt(i)!.m_Position.Y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        // Rows 2 to 4 give 4 - 2 + 1 = 3 cells. A piece without cells leaves min above max and
        // gives 0.
        return min > max ? 0 : (max - min + 1) * GlobalDefine.NormalBlockSize * piece.Owner.LocalScale.Y;
    }

    /// <summary>One drag step: the piece follows the pointer's movement and the map previews where it would land.</summary>
    public void MoveChecker()
    {
        if (m_movePieceId < 0 || m_movePieceId >= _pieces.Count) return;
        var piece = _pieces[m_movePieceId];
        var now = World.Input.PointerPosition;
        if (now != m_lastMousePosition)
        {
            // Through the canvas's real transform, so a window of any shape drags one to one.
            var root = UiRoot.For(Owner);
            var parent = piece.Owner.Parent;
            if (root != null && parent != null)
            {
                // Both pointer positions are taken into the parent's space and only their
                // difference is applied, so the offset from OnPieceMoveStart is kept. Under a
                // parent at half the canvas's scale, a move of 10 canvas units becomes 20 local
                // ones.
                var a = parent.InverseTransformPoint(root.Owner.TransformPoint(new Vector3(root.WindowToReference(m_lastMousePosition), 0)));
                var b = parent.InverseTransformPoint(root.Owner.TransformPoint(new Vector3(root.WindowToReference(now), 0)));
                piece.MovePosition(b.X - a.X, b.Y - a.Y);
            }
        }
        var list = piece.CheckRaycast(out bool fits);
        // Three cases: a fit records a new landing cell and repaints the preview, an empty list
        // clears both, and a list that doesn't fit leaves the last landing cell and preview as
        // they were.
        if (fits && list.Count > 0)
        {
            m_lastNearMapBlock = list[0].GetComponent<BlockObject_Map>();
            // The old preview is wiped first, or cells the piece has moved away from would stay
            // coloured.
            m_mapController?.ResetMapAlpha();
            int color = piece.GetColor();
            for (int i = 0; i < list.Count; i++) list[i].SetAlphaColor(color);
            m_isCanMoveNearMapBlock = true;
        }
        else if (list.Count == 0)
        {
            m_lastNearMapBlock = null;
            m_isCanMoveNearMapBlock = false;
            m_mapController?.ResetMapAlpha();
        }
        m_lastMousePosition = now;
    }

    /// <summary>
    /// Returns true when the piece stays on the map and false when it flies back to the tray. The
    /// landing cell comes from the last MoveChecker step; it isn't searched for again here.
    /// </summary>
    public bool OnPieceMoveEnd(int pieceId)
    {
        m_movePieceId = -1;
        m_mapController?.ResetMapAlpha();
        var piece = _pieces[pieceId];
        piece.SetBlockScale(1);
        if (m_isCanMoveNearMapBlock && m_lastNearMapBlock != null)
        {
            InGameServices.PlayEffectSound(InGameSounds.Sound_Effect_BlockOn);
            piece.Owner.SetParent(m_MovedPieceControllParent, keepWorldPosition: true);
            piece.SetPositionToNearMapBlock(m_lastNearMapBlock.Owner.Position);
            piece.ChangeTag(GlobalDefine.MovedBlockTag);
            // Comes after the snap and the tag change, so the check sees the piece in its final
            // place.
            CheckGameClear();
            return true;
        }
        m_isCanMoveNearMapBlock = false;
        InGameServices.PlayEffectSound(InGameSounds.Sound_Effect_BlockOff);
        SendBack(pieceId);
        return false;
    }

    // The failed drop's road: back under its resting parent and off when the flight lands.
    private void SendBack(int pieceId)
    {
        var piece = _pieces[pieceId];
        // A piece with no recorded parent goes back under m_PieceListParent.
        var parent = pieceId < m_pieceOrignalParent.Count ? m_pieceOrignalParent[pieceId] : m_PieceListParent;
        piece.Owner.SetParent(parent, keepWorldPosition: true);
        piece.ChangeTag(GlobalDefine.BlockTag);
        // The tray copy is enabled only when the flight ends, in the same step that hides the
        // flying piece, so the piece isn't offered in two places.
        piece.MoveToZeroPosition(() =>
        {
            _trayPieces[pieceId].SetBlockEnable(true);
            piece.Owner.SetActive(false);
        });
    }

    /// <summary>A press on a greyed tray cell takes the nearest free tray piece instead.</summary>
    public void OnBlockFieldClicked()
    {
        var p = PointerWorld();
        int best = -1;
        float bestDistance = float.MaxValue;
        int count = GameInfo.CurrentMapData?.PieceCount ?? _trayPieces.Count;
        for (int i = 0; i < count && i < _trayPieces.Count; i++)
        {
            if (!_trayPieces[i].IsEnable) continue;
            float d = _trayPieces[i].GetNearValueOfPointer(p.X, p.Y);
            // A negative value is no candidate; letting it through would beat every real distance.
            if (d < 0) continue;
            // On a tie the later piece wins: distances 4, 2, 2 choose index 2.
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (best < 0) return;
        var cell = _trayPieces[best].CellAt(0);
        if (cell == null || cell.Owner.Children.Count == 0) return;
        // The touch is handed to the tray cell's first child before the press is passed on to the
        // cell; a cell without children was turned away above.
        UiRoot.For(Owner)?.Events.SetTouchObject(cell.Owner.Children[0]);
        cell.OnPointerDown();
    }

    public void CheckGameClear()
    {
        if (m_mapController == null || !m_mapController.CheckGameEndRaycast()) return;
        // Locks OnFieldBlockDown, OnFieldBlockUp and UnloadAll, so no piece can be taken or
        // returned while the clear plays.
        m_canTouchBlock = false;
        StartRoutine(GameClearAniPlay());
    }

    public IEnumerator GameClearAniPlay()
    {
        if (m_alreadyShownGameEndCheck) yield break;
        // Lets the clear run once and also turns off GetHint and the back key's leave dialog.
        m_alreadyShownGameEndCheck = true;
        StopRoutine(m_TimerRoutine);
        m_TimerRoutine = null;
        InGameServices.PlayEffectSound(InGameSounds.Sound_Effect_Clear);
        foreach (var piece in PooledPieces()) piece.SetMoveEnable(false);
        if (m_hintControllerPool != null) m_hintControllerPool.DisableAllObjects();
        yield return null;

        // This one origin is used for both parents, so the map and the placed pieces must rest at
        // the same local position to stay aligned.
        var origin = m_MovedPieceControllParent.LocalPosition;
        float t = 0;
        while (true)
        {
            t += Time.DeltaTime;
            // The exact origin is put back at the end, because the last sine offset is rarely
            // zero.
            if (t >= ShakeSeconds)
            {
                m_MovedPieceControllParent.LocalPosition = origin;
                m_MapControllerParent.LocalPosition = origin;
                yield return null;
                break;
            }
            // A sine of period 0.125 s makes six full swings in 0.75 s; a quarter period in, at
            // 0.03125 s, the offset is the full 5 units on both axes.
            float k = MathF.Sin(t * 2 * MathF.PI / ShakePeriod) * ShakeAmplitude;
            var shaken = origin + new Vector3(k, k, 0);
            m_MovedPieceControllParent.LocalPosition = shaken;
            m_MapControllerParent.LocalPosition = shaken;
            yield return null;
        }

        GameClearAni?.SetActive(true);
        foreach (var piece in PooledPieces()) piece.MakeBlockPop();
        yield return new WaitForSeconds(PopSeconds);
        GameClearAni?.SetActive(false);
        StartRoutine(GoGameClear());
    }

    /// <summary>
    /// Walks the whole pool, active or not, and skips slots without a BlockController.
    /// </summary>
    private IEnumerable<BlockController> PooledPieces()
    {
        if (m_pieceControllerPool == null) yield break;
        for (int i = 0; i < m_pieceControllerPool.Count(); i++)
            if (m_pieceControllerPool.GetDirectComponent<BlockController>(i) is { } c) yield return c;
    }

    public IEnumerator GoGameClear()
    {
        var chapter = GameInfo.CurrentBaseData?.ParentChapter;
        int stage = GameInfo.CurrentStageNum;
        // Only the first clear of a normal stage can pay: with 24 stages cleared, stage 25 goes
        // on, but with 25 cleared it goes straight to the popup. This relies on the clear count
        // not yet including the present clear.
        if (GameInfo.CurrentPlayGameType != GameInfo.GamePlayType.NormalGame || chapter == null
            || PlayerInfo.GetClearCount(chapter.Id) >= stage)
        {
            ShowClearPopup();
            yield break;
        }
        // Stages 25, 50, 75 and so on pay the gift; the same clear can pay the decoy bonus below
        // as well, one popup after the other.
        if (stage % GiftStageEvery == 0)
        {
            bool done = false;
            InGameServices.PlayEffectSound(InGameSounds.Sound_Effect_Bonus);
            yield return null;
            OpenBonusPopup("Gift Stage Bonus!", "c_g : ", () => done = true);
            while (!done) yield return null;
        }
        var s = GameInfo.CurrentMapData!;
        int trayCells = 0;
        // Entries of -1 and 0 are not counted as piece cells.
        if (s.PieceMapInfo != null)
            foreach (int v in s.PieceMapInfo) if (v != -1 && v != 0) trayCells++;
        // More tray cells than map cells means some pieces can't belong to the solution: 34
        // against 30 pays the decoy bonus, 30 against 30 doesn't.
        if (s.MapInfo.Count >= trayCells)
        {
            ShowClearPopup();
            yield break;
        }
        bool decoyDone = false;
        InGameServices.PlayEffectSound(InGameSounds.Sound_Effect_Bonus);
        yield return null;
        OpenBonusPopup(STM.I.Trans("Fake Block Bonus!"), "c_f : ", () => decoyDone = true);
        while (!decoyDone) yield return null;
        ShowClearPopup();
    }

    // A first-clear bonus of one hint, paid when the popup closes from the count at that moment.
    private void OpenBonusPopup(string title, string note, Action saved)
    {
        var popup = m_BonusPopupTemplate != null ? Make_Popup(m_BonusPopupTemplate, false).GetComponent<StageBonusPopup>() : null;
        if (popup == null)
        {
            // No hint is paid without a popup, but the callback still has to run, or GoGameClear
            // would wait forever.
            saved();
            return;
        }
        popup.PopupInitialize(title);
        popup.SetBonusCountText(1);
        string stageName = GameInfo.CurrentMapData?.StageName ?? string.Empty;
        popup.Callback_OnClose = () =>
        {
            int h = Net_ST.I.INVEN_HINT;
            Net_ST.I.INVEN_HINT = h + 1;
            // GoGameClear moves on when the save calls back, not when the popup closes. For stage
            // name X and 3 hints, the gift note reads "c_g : X / 3 -> 4".
            StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string>
            {
                ["hint"] = Decimal(h + 1),
                ["cs_msg"] = note + stageName + " / " + Decimal(h) + " -> " + Decimal(h + 1),
            }, saved, false));
        };
    }

    private void ShowClearPopup()
    {
        if (GameClearPopupTempObject == null) return;
        // This popup is one object that is switched on and off, not a copy from Make_Popup;
        // GameLoadingRoutine hides it again.
        GameClearPopupTempObject.SetActive(true);
        GameClearPopupTempObject.GetComponent<GameClearPopup>()?.PopupInitialize(null);
    }

    public void GameEndPopupCallback(int i) => StartRoutine(GameLoadingRoutine(i));

    /// <summary>
    /// Choices 0 and 2 build a map, 1 initialises the manager and its UI again, and 3 leaves for
    /// the stage list. Any other number only hides the clear popup and the loading object.
    /// </summary>
    public IEnumerator GameLoadingRoutine(int i)
    {
        switch (i)
        {
            case 0:
            case 2:
                // Waited for, so the clear popup covers the board until the new map is built.
                yield return StartRoutine(CreateMap(false));
                break;
            case 1:
                InitializeGameManager();
                InitializeUI();
                break;
            case 3:
                StartRoutine(GoToStageSelectScene_Routine());
                break;
        }
        GameClearPopupTempObject?.SetActive(false);
        LoadingObjectTemp?.SetActive(false);
    }

    public void GoToStageSelectScene() => StartRoutine(GoToStageSelectScene_Routine());

    public IEnumerator GoToStageSelectScene_Routine()
    {
        if (InGameServices.CheckAdShow())
        {
            // Keeps the back key quiet until the ad is over; it is cleared before the scene switch
            // whether or not an ad was shown.
            m_ad_playing = true;
            yield return StartRoutine(InGameServices.ShowAd(true));
        }
        m_ad_playing = false;
        InGameServices.SwitchSceneWithEyeCatch("Selection", m_PopupParent);
    }

    public void OnBackKeyClicked()
    {
        // More children than the layer's own means a popup is already open, so no second one is
        // put on top.
        if (m_PopupParent.Children.Count > PopupLayerOwnChildren) return;
        // Has to come before the next test: m_alreadyShownGameEndCheck is already set while the
        // clear popup is up, and would swallow the key.
        if (GameClearPopupTempObject is { ActiveSelf: true } clear)
        {
            clear.GetComponent<GameClearPopup>()?.OnGoToListButton();
            return;
        }
        if (m_alreadyShownGameEndCheck || InGameServices.IsSceneLoading() || !InGameServices.IsInGameScene()) return;
        if (m_ad_playing) return;
        var popup = InGameServices.PopupGotoMain(m_PopupParent, STM.I.Trans("메인화면"), STM.I.Trans("게임 초기화면으로 이동합니다."), CallBack, GoToMainAnswer);
        popup.SetParent(m_PopupParent);
        if (popup.GetComponent<Panel>() is { } panel) panel.Depth = GoToMainPopupDepth;
        StartRoutine(CheckPopup(popup, () => m_isStopped = false));
    }

    /// <summary>
    /// A pause of the app acts as a press of the back key, so the same conditions decide whether
    /// the leave dialog opens.
    /// </summary>
    public void OnAppPause() => OnBackKeyClicked();

    public void CallBack(string type)
    {
        Log.Info("CallBack: " + type);
        int bar = type.IndexOf('|');
        // Only the text before the first bar is compared, so "ok_메인화면|1" matches as well as the
        // plain answer. Other answers change nothing here.
        if ((bar < 0 ? type : type[..bar]) == GoToMainAnswer) StartRoutine(ShowAdBeforGoToMain());
    }

    public IEnumerator ShowAdBeforGoToMain()
    {
        // The scene switch waits until the ad routine has finished.
        if (InGameServices.CheckAdShow()) yield return StartRoutine(InGameServices.ShowAd(true));
        InGameServices.SwitchSceneWithEyeCatch("MainMenu", m_PopupParent);
    }

    public void MoveToMapCreateScene() => LoadingObjectTemp?.SetActive(true);

    public SceneObject Make_Popup(SceneObject template, bool isMust)
    {
        var copy = World.Instantiate(template, m_PopupParent);
        copy.LocalScale = m_PopupParent.LocalScale;
        // Switched on explicitly, so the template itself can stay inactive.
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Checks once per frame and waits for the object to stop being alive; a popup that is only
    /// hidden would never trigger the callback.
    /// </summary>
    public IEnumerator CheckPopup(SceneObject target, Action callback)
    {
        while (target.IsAlive) yield return null;
        callback();
    }
}
