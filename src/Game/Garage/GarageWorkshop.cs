/*
 * Builds the workshop's controls once and wires them to a CarSelection, which owns the behaviour.
 * Build puts the entry row on the main panel and the side panels under the root, hidden until a
 * CarSelection handler shows them. Panels, sliders and the lock mark are stored in fields of that
 * object, so its handlers can reach them later. Button presses and slider drags go to its methods,
 * while SliderReadout components turn slider values into words. The class itself keeps only layout
 * values and no record of what is open or chosen.
 */
using System.Globalization;
using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// The garage's workshop: on the main panel a row of entries above Buy / Next (its left place is the
/// customisation entry's, the middle one Tune with its lock mark and price, the right one Upgrade) and "Unlock all
/// tuning" above "Unlock all vehicles"; over the right-hand side, where the vehicle's card is, the tuning menu, its
/// four sub-panels, the upgrade gauges and their explanation. The panels sit beside the turntable, never over the
/// vehicle, so every step shows on it at once. Every control is named after its operation.
/// </summary>
public static class GarageWorkshop
{
    /// <summary>Where the side panels stand: over the vehicle's card.</summary>
    static readonly Vector2 sidePos = new(-24, 92), sideSize = new(380, 490);

    /// <summary>
    /// Centres of the three places of the entry row, from the bottom centre, and their size. The row stays between
    /// the volume box and the right-hand column; its size and font keep the longest label ("Customise") on one line.
    /// </summary>
    public static readonly Vector2 EntrySize = new(162, 56);
    /// <summary>
    /// Centres are 168 apart and entries 162 wide, which leaves gaps of 6; the row runs from -269
    /// to 229. Entries fills the places at index 1 and 2.
    /// </summary>
    public static readonly float[] EntryX = [-188, -20, 148];
    /// <summary>
    /// Y grows downward, so a negative offset lifts the row from the bottom edge.
    /// </summary>
    public const float EntryY = -124;
    public const float EntryFont = UiStyle.SmallSize;

    /// <summary>
    /// Needs a live CarSelection, as its methods are bound to the controls here. The side panels
    /// are children of root and not of main, so hiding main does not by itself hide them.
    /// </summary>
    public static void Build(SceneObject root, SceneObject main, CarSelection cs)
    {
        Entries(main, cs);
        TuningMenu(root, cs);
        // The method returns the panel, so the slider inside comes back through the last argument,
        // which stores it in its field.
        cs.frontsuspension = SpringPanel(root, "frontsuspension", "FRONT SPRINGS", "springsliderfront", cs.changespringvaluefront, s => cs.springsliderfront = s);
        cs.rearsuspension = SpringPanel(root, "rearsuspension", "REAR SPRINGS", "springsliderrear", cs.changespringvaluerear, s => cs.springsliderrear = s);
        // The gauge counts positions from 1 to the length of the Gap table, and the readout looks
        // up the metres in that same table. Adding a value to the table therefore adds a position,
        // a mark and its text.
        cs.tyresoffset = StepPanel(root, "tyresoffset", "WHEEL GAP",
            "The wheels stand out from the body: a wider track leans less in a bend and is harder to roll over.",
            "tyreslider", SetupPositions.Gap.Length, p => Metres(SetupPositions.Gap[Index(p, SetupPositions.Gap)]),
            "DecreaseGap", cs.DecreaseGap, "IncreaseGap", cs.IncreaseGap, "Narrow", "Wide", s => cs.tyreslider = s);
        cs.tyresradius = StepPanel(root, "tyresradius", "TYRE SIZE",
            "Bigger tyres put more rubber on the ground: more grip to climb, to brake and to hold a bend.",
            "tyreradiusslider", SetupPositions.Radius.Length, p => Metres(SetupPositions.Radius[Index(p, SetupPositions.Radius)]) + " radius",
            "Tyreradiusdecrease", cs.Tyreradiusdecrease, "tyreradiusincrease", cs.tyreradiusincrease, "Standard", "Big", s => cs.tyreradiusslider = s);
        UpgradePanel(root, cs);
        UpgradeInfo(root, cs);
    }

    /// <summary>
    /// Turns a gauge position counted from 1 into an array index: 1 gives 0, and 2.6 rounds to 3
    /// and gives 2. Positions outside the table take its nearest end, so 0 also gives 0. The table
    /// must not be empty, because Math.Clamp throws when its upper bound is below its lower one.
    /// </summary>
    static int Index(float position, float[] positions) => Math.Clamp((int)MathF.Round(position) - 1, 0, positions.Length - 1);

    /// <summary>
    /// The invariant culture keeps a decimal point whatever the player's locale: 0.4 reads "0.40
    /// m".
    /// </summary>
    static string Metres(float m) => m.ToString("0.00", CultureInfo.InvariantCulture) + " m";

    static void Entries(SceneObject main, CarSelection cs)
    {
        // The button's owner is kept because the lock mark is attached to it and so moves with the
        // entry.
        var tune = Button(main, "Tunning", "Tune", UiIcon.Gear, Bottom, new Vector2(EntryX[1], EntryY), EntrySize, UiStyle.Mud, cs.Tunning, EntryFont).Owner;
        // The lock mark with the price, over the entry's top edge while the shown vehicle's tuning is locked.
        var mark = Box(tune, "TuningLock", TopRight, new Vector2(10, -20), new Vector2(120, 32), UiStyle.Danger, 16, shadow: true);
        // The mark reaches 12 down over the entry, so it must not take the pointer, or a press
        // there would miss the Tune button. The price label is treated likewise.
        mark.GetComponent<Image>()!.RaycastTarget = false;
        Icon(mark, "LockIcon", UiIcon.Lock, Left, new Vector2(8, 0), 20, UiStyle.TextLight);
        var price = Label(mark, "Price", "$" + CarSelection.TuningPrice, Left, new Vector2(32, 0), new Vector2(84, 32), UiStyle.SmallSize, bold: true, TextAlign.Left, UiStyle.Gold);
        price.RaycastTarget = false;
        // Nothing here shows or hides the mark; CarSelection gets it for that.
        cs.tuninglockimage = mark;

        Button(main, "Openupgradation", "Upgrade", UiIcon.ArrowUp, Bottom, new Vector2(EntryX[2], EntryY), EntrySize, UiStyle.Mud, cs.Openupgradation, EntryFont);
    }

    /// <summary>A dark card over the right-hand side with a title, hidden until its entry opens it.</summary>
    static SceneObject SidePanel(SceneObject root, string name, string title, UiIcon icon)
    {
        // Side panels share one place and size, so two open at once would cover each other.
        // Closing one before opening the next is up to the handlers in CarSelection.
        var panel = Box(root, name, TopRight, sidePos, sideSize, UiStyle.Panel, 18, shadow: true);
        panel.GetComponent<Image>()!.Outline = new UiColor(255, 255, 255, 24);
        Icon(panel, "TitleIcon", icon, TopLeft, new Vector2(24, 22), 36, UiStyle.Sand);
        Label(panel, "Title", title, TopLeft, new Vector2(72, 16), new Vector2(290, 48), UiStyle.TitleSize - 12, bold: true, TextAlign.Left, UiStyle.TextLight);
        // Callers go on filling the panel after this, while it is inactive.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The width of 332 is the panel's 380 less a margin of 24 on both sides; y is measured from
    /// the panel's top.
    /// </summary>
    static Text Blurb(SceneObject panel, string text, float y) =>
        Label(panel, "About", text, TopLeft, new Vector2(24, y), new Vector2(332, 56), UiStyle.SmallSize, false, TextAlign.TopLeft, UiStyle.Sand);

    static void TuningMenu(SceneObject root, CarSelection cs)
    {
        var panel = SidePanel(root, "Tunningpanel", "TUNING", UiIcon.Gear);
        cs.Tunningpanel = panel;
        // Each row ties an object name and its two lines of text to the handler that opens the
        // sub-panel. Four rows end at 464 of the panel's 490; a fifth would end at 562, so it
        // would need a smaller pitch or a taller panel.
        var entries = new (string Name, string Title, string Line, Action Open)[]
        {
            ("Frontsuspensionopener", "Front springs", "how high and soft the nose rides", cs.Frontsuspensionopener),
            ("Rearsuspensionopener", "Rear springs", "how high and soft the tail rides", cs.Rearsuspensionopener),
            ("tyresoffsetopener", "Wheel gap", "how far the wheels stand out", cs.tyresoffsetopener),
            ("tyresradiusopener", "Tyre size", "how much rubber meets the ground", cs.tyresradiusopener),
        };
        var y = 84f;
        foreach (var (name, title, line, open) in entries)
        {
            var b = Box(panel, name, TopLeft, new Vector2(24, y), new Vector2(332, 86), UiStyle.Mud, UiStyle.CornerRadius, shadow: true);
            // Put together from a box and a bare Button because the entry carries two lines of
            // text and an arrow, so the press sound has to be wired here too.
            var button = b.AddComponent<Button>();
            button.Click += open;
            // The sound plays on the way down, ahead of the click. The manager is looked up at
            // each press, and without one the press is silent.
            button.Down += () => UIManager.Instance?.btnsound();
            Label(b, "Label", title, TopLeft, new Vector2(20, 10), new Vector2(260, 36), UiStyle.LabelSize, bold: true, TextAlign.Left, UiStyle.TextLight).Shadow = true;
            Label(b, "Line", line, TopLeft, new Vector2(20, 46), new Vector2(280, 28), UiStyle.SmallSize, false, TextAlign.Left, UiStyle.Sand);
            Icon(b, "Go", UiIcon.ArrowRight, Right, new Vector2(-16, 0), 28, UiStyle.Sand);
            // The row height of 86 plus a gap of 12.
            y += 98;
        }
    }

    static SceneObject SpringPanel(SceneObject root, string name, string title, string sliderName, Action changed, Action<Slider> bind)
    {
        var panel = SidePanel(root, name, title, UiIcon.Gear);
        Blurb(panel, "Drag to set the spring. Longer springs lift the body and soak up bumps; shorter ones sit it low and firm.", 76);
        var value = Label(panel, "Value", "", Top, new Vector2(0, 160), new Vector2(300, 56), UiStyle.TitleSize - 4, bold: true, TextAlign.Center, UiStyle.Gold);
        // The new value is not passed on: changed takes no argument, so the handler has to read
        // the setting for itself. Both spring panels use the same range.
        var slider = Slider(panel, sliderName, TopLeft, new Vector2(40, 246), new Vector2(300, 36), SetupRanges.SpringMin, SetupRanges.SpringMax,
            onChanged: _ => changed());
        slider.FillColor = UiStyle.Sunset;
        Label(panel, "Short", "Short", TopLeft, new Vector2(30, 292), new Vector2(120, 28), UiStyle.SmallSize, false, TextAlign.Left, UiStyle.TextLight);
        Label(panel, "Long", "Long", TopRight, new Vector2(-30, 292), new Vector2(120, 28), UiStyle.SmallSize, false, TextAlign.Right, UiStyle.TextLight);
        Label(panel, "Hint", "The body settles on the new springs at once.", Bottom, new Vector2(0, -28), new Vector2(332, 48),
            UiStyle.SmallSize, false, TextAlign.Center, UiStyle.TextLight.WithAlpha(0.75f));
        // The chosen vehicle is looked up each time the text is made, so one panel serves the
        // whole roster. If the lookup finds no vehicle, a tenth of the setting stands in: 5 reads
        // "0.50 m travel".
        panel.AddComponent<SliderReadout>(r =>
        {
            r.Slider = slider;
            r.Label = value;
            // The vehicle's own travel for the setting: the monster truck's long springs take it in proportion.
            r.Format = v => Metres(VehicleRoster.TryGet(Constants.ChosenVehicle)?.Wheels.TravelFor(v) ?? v / 10) + " travel";
        });
        bind(slider);
        return panel;
    }

    /// <summary>A gauge of <paramref name="positions"/> positions between a step-down and a step-up button.</summary>
    static SceneObject StepPanel(SceneObject root, string name, string title, string about, string gaugeName, int positions, Func<float, string> words,
        string downName, Action down, string upName, Action up, string lowWord, string highWord, Action<Slider> bind)
    {
        var panel = SidePanel(root, name, title, UiIcon.Gear);
        Blurb(panel, about, 76);
        var value = Label(panel, "Value", "", Top, new Vector2(0, 160), new Vector2(300, 56), UiStyle.TitleSize - 4, bold: true, TextAlign.Center, UiStyle.Gold);
        // Runs from 1, not 0, which is why Index subtracts one. At 100 from the left and 180 wide
        // it is centred in the panel, 16 clear of both round buttons.
        var gauge = Gauge(panel, gaugeName, new Vector2(100, 252), new Vector2(180, 24), 1, positions, wholeNumbers: true);
        // The buttons only call their handlers. The gauge moves when a handler sets the slider
        // handed over by bind.
        RoundButton(panel, downName, UiIcon.ArrowLeft, TopLeft, new Vector2(24, 234), 60, UiStyle.Mud, down);
        RoundButton(panel, upName, UiIcon.ArrowRight, TopRight, new Vector2(-24, 234), 60, UiStyle.Sunset, up);
        // One mark per position under the gauge.
        for (var k = 0; k < positions; k++)
        {
            // The marks keep 12 in from both ends of the gauge, leaving 156 to share out: four
            // positions fall at 112, 164, 216 and 268. At least two positions are needed, since
            // one would divide zero by zero. Half the mark's width is taken off x below to centre
            // it.
            var x = 100 + 12 + k * (180 - 24) / (positions - 1f);
            var tick = Box(panel, "Mark" + (k + 1), TopLeft, new Vector2(x - 3, 284), new Vector2(6, 12), UiStyle.Sand.WithAlpha(0.8f), 3);
            tick.GetComponent<Image>()!.RaycastTarget = false;
        }
        Label(panel, "Low", lowWord, TopLeft, new Vector2(24, 304), new Vector2(150, 28), UiStyle.SmallSize, false, TextAlign.Left, UiStyle.TextLight);
        Label(panel, "High", highWord, TopRight, new Vector2(-24, 304), new Vector2(150, 28), UiStyle.SmallSize, false, TextAlign.Right, UiStyle.TextLight);
        Label(panel, "Hint", "Each press is one step; it shows on the vehicle at once.", Bottom, new Vector2(0, -28), new Vector2(332, 48),
            UiStyle.SmallSize, false, TextAlign.Center, UiStyle.TextLight.WithAlpha(0.75f));
        // The words function receives the gauge's position, not metres; the caller's lambda does
        // the conversion.
        panel.AddComponent<SliderReadout>(r =>
        {
            r.Slider = gauge;
            r.Label = value;
            r.Format = words;
        });
        bind(gauge);
        return panel;
    }

    /// <summary>A slider the player reads but does not drag: the step buttons move it.</summary>
    static Slider Gauge(SceneObject parent, string name, Vector2 pos, Vector2 size, float min, float max, bool wholeNumbers)
    {
        var s = Slider(parent, name, TopLeft, pos, size, min, max, wholeNumbers);
        // Stops dragging, so a level or step cannot be changed past the handlers behind the
        // buttons.
        s.Interactable = false;
        s.FillColor = UiStyle.Sunset;
        s.HandleColor = UiStyle.TextLight;
        return s;
    }

    static void UpgradePanel(SceneObject root, CarSelection cs)
    {
        var panel = SidePanel(root, "upgradationpanel", "UPGRADES", UiIcon.ArrowUp);
        cs.upgradationpanel = panel;
        Label(panel, "Price", $"Each step up: ${CarSelection.UpgradePrice}", TopLeft, new Vector2(24, 70), new Vector2(332, 30), UiStyle.SmallSize, bold: true,
            TextAlign.Left, UiStyle.Gold);
        // Both gauges must be stored before the readout below is set up, as it takes
        // cs.speedslider for its slider. The rows are 124 high, so they fill 112 to 236 and 250 to
        // 374, just above the owner line at 378.
        cs.speedslider = UpgradeRow(panel, "Speed", "Engine power", 112, "Speeddowngradation", cs.Speeddowngradation, "SpeedUpgradation", cs.SpeedUpgradation);
        cs.brakeslider = UpgradeRow(panel, "Brake", "Brake strength", 250, "Brakeowngradation", cs.Brakeowngradation, "BrakeUpgradation", cs.BrakeUpgradation);
        var owner = Label(panel, "Owner", "", TopLeft, new Vector2(24, 378), new Vector2(332, 30), UiStyle.SmallSize, false, TextAlign.Center, UiStyle.Danger.Lighten(0.2f));
        // A readout used for a notice: it ignores the slider's value and asks whether the chosen
        // vehicle is owned. The text is empty for an owned one.
        panel.AddComponent<SliderReadout>(r =>
        {
            r.Slider = cs.speedslider;
            r.Label = owner;
            r.Format = _ => VehicleRoster.Owns(Constants.ChosenVehicle) ? "" : "Buy this vehicle to upgrade it";
        });
        Button(panel, "upgradationinfo", "What do they do?", UiIcon.None, Bottom, new Vector2(0, -24), new Vector2(260, 52), UiStyle.Mud, cs.upgradationinfo,
            UiStyle.SmallSize);
    }

    /// <summary>
    /// One gauge with its title, level text and two buttons. The name also makes the object names:
    /// "Speed" gives "SpeedRow" and "speedslider".
    /// </summary>
    static Slider UpgradeRow(SceneObject panel, string name, string title, float y, string downName, Action down, string upName, Action up)
    {
        var row = Box(panel, name + "Row", TopLeft, new Vector2(24, y), new Vector2(332, 124), UiColor.Black.WithAlpha(0.25f), 14);
        Label(row, "Title", title, TopLeft, new Vector2(16, 8), new Vector2(200, 34), UiStyle.LabelSize, bold: true, TextAlign.Left, UiStyle.TextLight);
        var level = Label(row, "Level", "", TopRight, new Vector2(-16, 8), new Vector2(120, 34), UiStyle.SmallSize + 2, bold: true, TextAlign.Right, UiStyle.Gold);
        // Lower-casing without a culture keeps the object's name the same in every locale. Whole
        // numbers are off, so the gauge can hold upgrade values that lie between integers.
        var gauge = Gauge(row, name.ToLowerInvariant() + "slider", new Vector2(84, 70), new Vector2(164, 22), SetupRanges.UpgradeMin, SetupRanges.UpgradeMax,
            wholeNumbers: false);
        RoundButton(row, downName, UiIcon.ArrowDown, TopLeft, new Vector2(12, 54), 56, UiStyle.Mud, down);
        RoundButton(row, upName, UiIcon.ArrowUp, TopRight, new Vector2(-12, 54), 56, UiStyle.Sunset, up);
        // The stored value is matched to the nearest entry of the Upgrade table, and one is added
        // because the index counts from 0: index 2 in a table of five reads "Level 3 of 5".
        row.AddComponent<SliderReadout>(r =>
        {
            r.Slider = gauge;
            r.Label = level;
            r.Format = v => $"Level {SetupPositions.Nearest(SetupPositions.Upgrade, v) + 1} of {SetupPositions.Upgrade.Length}";
        });
        return gauge;
    }

    static void UpgradeInfo(SceneObject root, CarSelection cs)
    {
        var panel = SidePanel(root, "upgradationopener", "ABOUT UPGRADES", UiIcon.ArrowUp);
        // Despite its name, this field holds the explanation panel itself, not a button that opens
        // it.
        cs.upgradationopener = panel;
        // Fixed text that states the rules for prices and levels in words, so it must be edited by
        // hand when those rules change. It has 330 of height from 84 down, which ends at 414 of
        // the panel's 490.
        Label(panel, "Text",
            "Speed adds engine power: more pull at speed and up the hills, and a higher top speed (a start from rest is held by the tyres' grip).\n\n"
            + "Brake adds brake strength: a shorter stop where the tyres grip well (on loose dirt their grip sets the stop; the garage's Braking bar shows what a level gains).\n\n"
            + "Each vehicle keeps its own levels. A step up costs money on a vehicle you own; a step down is free, but gives nothing back.",
            TopLeft, new Vector2(24, 84), new Vector2(332, 330), UiStyle.SmallSize + 1, false, TextAlign.TopLeft, UiStyle.TextLight);
    }
}
