/*
 * Runs the garage screen from stored preferences, which hold the selected bike, the unlock string,
 * the cash and the videos left. OnCreated fills in missing keys and OnFirstRun places the camera
 * and display sets; after that, button names arrive at On_BtnClick, which changes _iBikeCount and
 * calls an Activate method. That method sets the flag OnFrame follows with the camera, moves two
 * sets and calls Check_BikeDetails to choose between play and buy controls. Purchases and watched
 * videos both end in Unlock, followed by Check_BikeDetails again.
 */
using System.Globalization;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// The garage: steps through the four bikes in the showroom, buys a locked bike with cash or unlocks it with reward
/// videos, and starts the ride with the bike shown in the day or night scene of the stored level.
/// </summary>
public sealed class BikeSelectionHandler : Component
{
    public static BikeSelectionHandler? _instance;
    /// <summary>
    /// Entry i, here and in VideoDefaults, belongs to bike i + 1, because bike 0 needs no
    /// unlocking: bike 2 uses VideoForUpgrade2 and starts at 5 videos.
    /// </summary>
    public static readonly string[] videosKey = ["VideoForUpgrade1", "VideoForUpgrade2", "VideoForUpgrade3"];
    public static readonly int[] VideoDefaults = [3, 5, 7];

    /// <summary>
    /// One character per bike, '1' for unlocked, so only bike 0 starts open.
    /// </summary>
    public const string DefaultUnlockedBikes = "1000";
    /// <summary>
    /// Sets not on show are parked at this height, below the lowest opening height of -13.31, and
    /// stay active.
    /// </summary>
    public const float HiddenHeight = -50f;

    /// <summary>The showroom camera's place for each bike, and its place when the garage opens on bike 0.</summary>
    public static readonly Vector3[] CameraPositions = [new(-1.3f, 0.78f, -3.521f), new(3.65f, 8.2f, 0.4f), new(8.7f, 19.3f, 2.9f), new(15.2f, 30.4f, 6.2f)];
    public static readonly Vector3 OpeningCamera0 = new(-1.3f, 0.785f, -3.521f);
    /// <summary>Where each display set stands when the garage opens on its bike.</summary>
    public static readonly Vector3[] OpeningSets = [new(-0.11423f, -13.31f, -3.171f), new(4.81f, -6.51f, 0.5f), new(9.94f, 4.6f, 3.34f), new(16.49f, 2.67f, 7.67f)];
    /// <summary>A display set's height when its bike arrives by next, and by previous.</summary>
    public static readonly float[] ArrivalByNext = [float.NaN, -6.51f, 4.6f, 2.67f];
    /// <summary>
    /// NaN marks the bike that cannot be reached in that direction, bike 3 here and bike 0 in
    /// ArrivalByNext; MoveSetY returns without moving when it gets one.
    /// </summary>
    public static readonly float[] ArrivalByPrev = [-13.31f, -6.51f, 4.6f, float.NaN];

    public SceneObject[] mg_Bikes = [];
    public SceneObject[] mg_BikeSets = [];
    /// <summary>
    /// Prices start at bike 1, so bike 2 costs mi_BikeCost[1]; read them through Price, which
    /// handles the shift.
    /// </summary>
    public int[] mi_BikeCost = [];
    /// <summary>
    /// Indexed by the bike number itself, without the shift that mi_BikeCost and videosKey have.
    /// </summary>
    public SceneObject?[] Btn_VidoeUnlock = [];
    public int mi_SelectedBike;
    /// <summary>
    /// Zero-based index of the bike on show, not a total. It becomes the stored selection on play
    /// or when videos unlock the bike.
    /// </summary>
    public int _iBikeCount;
    /// <summary>
    /// Cash as read in OnCreated, for the labels' first text; Check_Purchase and Update_Cash read
    /// the stored amount afresh.
    /// </summary>
    public int _iTotalCash;
    public TextLabel? Text_Cash, Text_PacksCash;
    public SceneObject? Btn_Play, Btn_Buy;
    public SceneObject? mg_Cam;
    public SceneObject? mg_UIObj;
    public SceneObject? mg_ButtonObj;
    public SceneObject? mg_CostPanel;
    public TextLabel? Text_BikeCoSt;
    public int _iSelectedLevel;
    public SceneObject? Btn_Next, Btn_Prev;
    public SceneObject? mg_PackObj;
    public SceneObject? Text_BikePrice;
    /// <summary>
    /// Camera target for OnFrame, written together by SetFlag. While all four are false, as after
    /// opening, the camera rests where OnFirstRun put it.
    /// </summary>
    public bool mb_FirstBike, mb_ScndBike, mb_ThirdBike, mb_FourthBike;
    public TextLabel?[] Text_UpgradeVideoCount = [];

    /// <summary>
    /// Falls back to 4 when no bikes are assigned. The position tables and the ranges in the
    /// Activate methods also cover bikes 0 to 3, so a fifth bike needs those extended too.
    /// </summary>
    private int BikeTotal => mg_Bikes.Length > 0 ? mg_Bikes.Length : 4;

    protected override void OnCreated()
    {
        _instance = this;
        if (!Prefs.HasKey(MyGamePrefs.SelectedBike)) Prefs.SetInt(MyGamePrefs.SelectedBike, 0);
        if (!Prefs.HasKey(MyGamePrefs.TotalUnlockedBikes)) Prefs.SetString(MyGamePrefs.TotalUnlockedBikes, DefaultUnlockedBikes);
        mi_SelectedBike = Prefs.GetInt(MyGamePrefs.SelectedBike);
        _iSelectedLevel = Prefs.GetInt(MyGamePrefs.SelectedLevel);
        _iTotalCash = Prefs.GetInt(MyGamePrefs.TotalCash);
        CheckUpgradeVideoHashKey();
    }

    /// <summary>
    /// The check keeps a later garage's registration intact if that one has already replaced this
    /// instance.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Seeds only missing keys, so videos already watched still count on the next visit to the
    /// garage.
    /// </summary>
    public void CheckUpgradeVideoHashKey()
    {
        for (int i = 0; i < videosKey.Length; i++)
            if (!Prefs.HasKey(videosKey[i])) Prefs.SetInt(videosKey[i], VideoDefaults[i]);
        SetVideoCount();
    }

    /// <summary>
    /// A label is rewritten only while videos remain; at zero or below it keeps its previous text.
    /// Missing labels are skipped.
    /// </summary>
    public void SetVideoCount()
    {
        for (int i = 0; i < videosKey.Length; i++)
        {
            int left = Prefs.GetInt(videosKey[i]);
            if (left > 0 && i < Text_UpgradeVideoCount.Length && Text_UpgradeVideoCount[i] is { } label)
                label.Text = LanguageHandler.GetText("Watch") + " " + left.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnFirstRun()
    {
        mg_UIObj?.GetComponent<PageAnimHandler>()?.Call_TweenIn();
        LegacyPages.Other();
        // A stored bike outside the garage (a damaged value) opens on the first bike.
        _iBikeCount = (uint)mi_SelectedBike < (uint)BikeTotal ? mi_SelectedBike : 0;
        if (Text_Cash != null) Text_Cash.Text = " " + _iTotalCash.ToString(CultureInfo.InvariantCulture);
        if (Text_PacksCash != null) Text_PacksCash.Text = " " + _iTotalCash.ToString(CultureInfo.InvariantCulture);
        if (mg_Cam != null) mg_Cam.Transform.Position = _iBikeCount == 0 ? OpeningCamera0 : CameraPositions[_iBikeCount];
        // Every set gets its final X and Z here, and only its height tells shown from hidden, so
        // later steps need to tween Y alone. OpeningSets has four entries, which is the most sets
        // this loop can place.
        for (int i = 0; i < mg_BikeSets.Length; i++)
            if (mg_BikeSets[i] != null)
                mg_BikeSets[i].Transform.Position = i == _iBikeCount ? OpeningSets[i] : OpeningSets[i] with { Y = HiddenHeight };
        Btn_Prev?.SetActive(_iBikeCount != 0);
        Btn_Next?.SetActive(_iBikeCount != BikeTotal - 1);
        Check_BikeDetails(_iBikeCount);
        CallLater(nameof(Set_Sounds), 0.5f);
    }

    public void Set_Sounds() => MenuSounds.PlayMusic(MenuSounds.Music.Garage);

    public void On_BtnClick(string Btn_Name)
    {
        MenuSounds.Button();
        switch (Btn_Name)
        {
            case "Btn_Next":
                // At the last bike the index stays and nothing shrinks, but Activate_NextBike
                // still runs and sends everything to the same targets again.
                if (_iBikeCount + 1 != BikeTotal)
                {
                    _iBikeCount++;
                    Shrink(mg_ButtonObj, 0.1f);
                    Shrink(mg_CostPanel, 0.1f);
                }
                Activate_NextBike(_iBikeCount);
                break;
            case "Btn_Prev":
                if (_iBikeCount != 0)
                {
                    _iBikeCount--;
                    Shrink(mg_ButtonObj, 0.1f);
                    Shrink(mg_CostPanel, 0.1f);
                }
                Activate_PrevBike(_iBikeCount);
                break;
            case "Btn_Play":
                // Stored before the load, since this component's own _iBikeCount is not kept in
                // preferences by stepping alone.
                Prefs.SetInt(MyGamePrefs.SelectedBike, _iBikeCount);
                LoadingManager.LoadScene(IsNightLevel(_iSelectedLevel) ? "FinalScene_Night" : "FinalScene");
                break;
            case "Btn_Buy":
                Check_Purchase();
                break;
            case "Btn_Back":
                MyGamePrefs.si_CurrentPageID = 3;
                LoadingManager.LoadScene("Menu");
                break;
        }
    }

    /// <summary>Levels ridden by night: 2, 5, 8, 11, 14, 17 and 20.</summary>
    public static bool IsNightLevel(int level) => level is 2 or 5 or 8 or 11 or 14 or 17 or 20;

    /// <summary>
    /// Count is the index after the step. Going from bike 0 to 1 sets the second flag, sinks set 0
    /// to -50 and moves set 1 to -6.51, both over half a second, then hides the next button only if
    /// Count is 3.
    /// </summary>
    public void Activate_NextBike(int Count)
    {
        if (Count is >= 1 and <= 3)
        {
            SetFlag(Count);
            MoveSetY(Count - 1, HiddenHeight, 0.5f);
            MoveSetY(Count, ArrivalByNext[Count], 0.5f);
            // The 0.25 s delay lets the 0.1 s Shrink started in On_BtnClick finish before the
            // buttons grow back.
            Grow(mg_ButtonObj, 0.25f, 0.5f);
            Btn_Prev?.SetActive(true);
            Btn_Next?.SetActive(Count != 3);
        }
        else if (Count == 0)
        {
            if (mg_Cam != null) mg_Cam.Transform.Position = CameraPositions[0];
            Btn_Prev?.SetActive(false);
            Btn_Next?.SetActive(true);
            Grow(mg_ButtonObj, 0f, 0.5f);
        }
        Check_BikeDetails(Count);
    }

    /// <summary>
    /// Mirror of Activate_NextBike, with Count again the index after the step, so the set to hide
    /// is Count + 1. Going from bike 2 to 1 brings set 1 to -6.51 in 0.1 s while set 2 takes 0.5 s
    /// to sink.
    /// </summary>
    public void Activate_PrevBike(int Count)
    {
        if (Count is >= 0 and <= 2)
        {
            SetFlag(Count);
            MoveSetY(Count, ArrivalByPrev[Count], 0.1f);
            MoveSetY(Count + 1, HiddenHeight, 0.5f);
            Grow(mg_ButtonObj, 0.25f, 0.5f);
            Btn_Prev?.SetActive(Count != 0);
            Btn_Next?.SetActive(true);
        }
        else if (Count == 3)
        {
            Btn_Prev?.SetActive(true);
            Btn_Next?.SetActive(false);
        }
        Check_BikeDetails(Count);
    }

    protected override void OnFrame()
    {
        if (mg_Cam == null) return;
        int target = mb_FirstBike ? 0 : mb_ScndBike ? 1 : mb_ThirdBike ? 2 : mb_FourthBike ? 3 : -1;
        if (target < 0) return;
        var t = mg_Cam.Transform;
        // Covers a share of the remaining distance each frame, about 7% at 60 frames a second, so
        // the camera slows as it nears the bike. The clamp stops it overshooting in frames longer
        // than about 0.24 s.
        t.Position = Vector3.Lerp(t.Position, CameraPositions[target], Math.Clamp(Time.FrameSeconds * 4.15f, 0f, 1f));
    }

    /// <summary>
    /// Bike 0 counts as unlocked whatever is stored. The unsigned comparison turns a negative index
    /// into a huge one, so that and an index past a short string both read as locked.
    /// </summary>
    public bool IsUnlocked(int bike)
    {
        var s = Prefs.GetString(MyGamePrefs.TotalUnlockedBikes);
        return bike == 0 || ((uint)bike < (uint)s.Length && s[bike] == '1');
    }

    /// <summary>
    /// An unlocked bike shows its play button at once; a locked one gets its price and buy controls
    /// from Set_Bikeproperties half a second later, once the step's tweens have had time to run.
    /// </summary>
    public void Check_BikeDetails(int Bikeval)
    {
        if (IsUnlocked(Bikeval))
        {
            if (mg_CostPanel != null)
            {
                Shrink(mg_CostPanel, 0.5f);
                mg_CostPanel.SetActive(false);
            }
            if (Text_BikeCoSt != null) Text_BikeCoSt.Enabled = false;
            Btn_Play?.SetActive(true);
            Btn_Buy?.SetActive(false);
            foreach (var b in Btn_VidoeUnlock) b?.SetActive(false);
        }
        else CallLater(nameof(Set_Bikeproperties), 0.5f);
        Log.Info("Bike Count : " + _iBikeCount);
    }

    /// <summary>
    /// Takes no argument and reads _iBikeCount when it runs, so if the player has stepped on during
    /// the wait, the details are those of the bike shown now.
    /// </summary>
    public void Set_Bikeproperties()
    {
        if (Text_BikePrice?.GetComponent<TextLabel>() is { } price && Price(_iBikeCount) is { } cost)
            price.Text = cost.ToString(CultureInfo.InvariantCulture);
        // A bike that became unlocked during the wait keeps its play button.
        if (IsUnlocked(_iBikeCount)) return;
        mg_CostPanel?.SetActive(true);
        if (mg_CostPanel != null) Tween.Scale(mg_CostPanel, Vector3.One, TweenAxes.X | TweenAxes.Y).SetDuration(0.3f).SetEase(Ease.BackOut);
        if (Text_BikeCoSt != null) Text_BikeCoSt.Enabled = true;
        // Hide every video button first, so that only the one for the bike on show is left
        // visible.
        foreach (var b in Btn_VidoeUnlock) b?.SetActive(false);
        if ((uint)_iBikeCount < (uint)Btn_VidoeUnlock.Length) Btn_VidoeUnlock[_iBikeCount]?.SetActive(true);
        Btn_Play?.SetActive(false);
        Btn_Buy?.SetActive(true);
    }

    /// <summary>
    /// Null for bike 0 and for a bike with no cost entry, which Check_Purchase takes as not for
    /// sale.
    /// </summary>
    private int? Price(int bike) => bike >= 1 && bike - 1 < mi_BikeCost.Length ? mi_BikeCost[bike - 1] : null;

    /// <summary>
    /// Does nothing for a bike that is already unlocked, so a repeated press is not charged twice.
    /// Cash equal to the price is enough: 500 against a price of 500 leaves 0. With too little, the
    /// pack page opens instead.
    /// </summary>
    public void Check_Purchase()
    {
        if (Price(_iBikeCount) is not { } price || IsUnlocked(_iBikeCount)) return;
        int cash = Prefs.GetInt(MyGamePrefs.TotalCash);
        if (price <= cash)
        {
            Log.Info("Can Purhcase");
            Log.Info("---- Unlckd Bike:::: " + _iBikeCount);
            Unlock(_iBikeCount);
            Prefs.SetInt(MyGamePrefs.TotalCash, cash - price);
            // Must follow Unlock, since it reads the stored string to swap the buy controls for
            // the play button.
            Check_BikeDetails(_iBikeCount);
            Update_Cash();
        }
        else
        {
            Btn_PackClick();
            Log.Info("---- You Don't Have Enough Cash");
        }
    }

    /// <summary>Sets bike <paramref name="bike"/>'s character of the unlocked string to '1'.</summary>
    public static void Unlock(int bike)
    {
        var s = Prefs.GetString(MyGamePrefs.TotalUnlockedBikes, DefaultUnlockedBikes);
        // Pads a short string with locked bikes, "11" becoming "1100", so that the index below has
        // a character to set.
        if (s.Length < 4) s = s.PadRight(4, '0');
        var chars = s.ToCharArray();
        if ((uint)bike < (uint)chars.Length) chars[bike] = '1';
        Prefs.SetString(MyGamePrefs.TotalUnlockedBikes, new string(chars));
        // Three of the achievements are for bikes; a new one may have earned one.
        AchievementUnlocker.myScript?.CheckAch_Unlock();
    }

    public void Update_Cash()
    {
        var cash = Prefs.GetInt(MyGamePrefs.TotalCash).ToString(CultureInfo.InvariantCulture);
        if (Text_Cash != null) Text_Cash.Text = cash;
        if (Text_PacksCash != null) Text_PacksCash.Text = cash;
    }

    /// <summary>
    /// Deactivates the sets without changing their heights, so Btn_BackClick can reactivate them
    /// all and only the current bike's set stands in view.
    /// </summary>
    public void Btn_PackClick()
    {
        mg_UIObj?.SetActive(false);
        if (mg_PackObj != null)
        {
            mg_PackObj.SetActive(true);
            mg_PackObj.GetComponent<PageAnimHandler>()?.Call_TweenIn();
        }
        mg_ButtonObj?.SetActive(false);
        mg_CostPanel?.SetActive(false);
        foreach (var set in mg_BikeSets) set?.SetActive(false);
    }

    public void Btn_BackClick()
    {
        mg_PackObj?.GetComponent<PageAnimHandler>()?.Call_TweenOut();
        if (mg_UIObj != null)
        {
            mg_UIObj.SetActive(true);
            mg_UIObj.GetComponent<PageAnimHandler>()?.Call_TweenIn();
        }
        mg_ButtonObj?.SetActive(true);
        // The cost panel returns only for a locked bike; Btn_PackClick hid it without regard to
        // that.
        if (!IsUnlocked(_iBikeCount)) mg_CostPanel?.SetActive(true);
        foreach (var set in mg_BikeSets) set?.SetActive(true);
    }

    /// <summary>The services report a watched <c>BikeUnlock</c> video: one fewer to go for the bike shown.</summary>
    public void WatchSuccess()
    {
        // Only bikes 1 to 3 have a counter, so a report that arrives while bike 0 is on show
        // changes nothing.
        if (_iBikeCount < 1 || _iBikeCount > videosKey.Length) return;
        var key = videosKey[_iBikeCount - 1];
        Prefs.SetInt(key, Prefs.GetInt(key, 5) - 1);
        SetVideoCount();
        Log.Info("Videos To watch:: " + Prefs.GetInt(key, 5));
        // Bike 1 starts at 3, so reports leave 2, then 1, then 0, and the third unlocks it. Unlike
        // a cash purchase, this also stores the bike as selected.
        if (Prefs.GetInt(key, 0) <= 0)
        {
            Unlock(_iBikeCount);
            Prefs.SetInt(MyGamePrefs.SelectedBike, _iBikeCount);
            Check_BikeDetails(_iBikeCount);
        }
    }

    /// <summary>The watch-video button of a locked bike: asks the services for a bike-unlock reward video.</summary>
    public void Btn_WatchVideo()
    {
        MenuSounds.Button();
        // Only asks for the video; the count drops when WatchSuccess is called. Without a facade
        // the request is logged and nothing else changes.
        FacadeMessages.Send("ShowRewardedVideoAd", nameof(RewardType_Quillon.BikeUnlock));
    }

    /// <summary>
    /// Clears the other three flags as it sets one, which matters because OnFrame takes the first
    /// true flag in bike order.
    /// </summary>
    private void SetFlag(int bike)
    {
        mb_FirstBike = bike == 0;
        mb_ScndBike = bike == 1;
        mb_ThirdBike = bike == 2;
        mb_FourthBike = bike == 3;
    }

    /// <summary>
    /// Skips a missing set, an index outside the array and a NaN height, so callers can pass
    /// neighbours and table entries unchecked.
    /// </summary>
    private void MoveSetY(int bike, float y, float time)
    {
        if ((uint)bike >= (uint)mg_BikeSets.Length || mg_BikeSets[bike] == null || float.IsNaN(y)) return;
        Tween.MoveY(mg_BikeSets[bike], y).SetDuration(time).SetEase(Ease.Linear);
    }

    private static void Shrink(SceneObject? o, float time)
    {
        if (o != null) Tween.Scale(o, Vector3.Zero, TweenAxes.X | TweenAxes.Y).SetDuration(time).SetEase(Ease.Linear);
    }

    private static void Grow(SceneObject? o, float delay, float time)
    {
        if (o != null) Tween.Scale(o, Vector3.One, TweenAxes.X | TweenAxes.Y).SetDuration(time).SetDelay(delay).SetEase(Ease.Linear);
    }
}
