/*
 * Holds the fixed table of level titles and goals and looks entries up by level number. Playable
 * is read from the gameplay scene's own level table, so adding an entry here does not make a level
 * playable. The wording is also separate from a level's own definition: entry 9 and Level9 share a
 * title but state the goal differently.
 */
namespace ShadowErrands.Content.Levels;

/// <summary>The twelve errands of Brindle Bay: titles and goals shown in the menus and intro panels.</summary>
public static class LevelCatalog
{
    public sealed record Entry(int Number, string Title, string Goal);

    /// <summary>
    /// Get finds entries by position and does not check Number, so the list must stay in order
    /// without gaps, with level n at index n - 1.
    /// </summary>
    public static readonly IReadOnlyList<Entry> All = new[]
    {
        new Entry(1, "First Errand", "Mrs. Pell's shop was turned over by two Crowbar thugs. Sneak up behind them and knock them both out."),
        new Entry(2, "The Watchful Lot", "Copy the gang's ledger in the car-park office. Stay out of the cameras' sight and keep low behind the guards."),
        new Entry(3, "Crates at the Docks", "Carry the four stolen crates back to the drop zone on the quay."),
        new Entry(4, "Market Day", "Pick the lock of the gang's car and drive it to the garage."),
        new Entry(5, "The Garden Job", "Help old Tom finish his garden before the clock runs out. Keep him out of harm's way."),
        new Entry(6, "River Crossing", "Row the raft to the far bank while the gang shoots from the shore."),
        new Entry(7, "Night Shift", "Clear the warehouse of every guard."),
        new Entry(8, "The Van", "Pin the evidence on the board, then drive the gang's van into the harbour."),
        new Entry(9, "Cousin", "Free your cousin and bring him out. Don't let the lookout run for help."),
        new Entry(10, "Little One", "Carry the baby safely across the courtyard to her mother."),
        new Entry(11, "Break-in", "Blow the vault wall and take the deed. Mind the cameras."),
        new Entry(12, "Showdown", "Take down every guard in the gang's compound."),
    };

    /// <summary>Levels that can be played in this build (the gameplay scene's level table holds these).</summary>
    public static int Playable => Scenes.GameplayScene.Levels.Length;

    /// <summary>
    /// Out-of-range numbers are pulled to the nearest end instead of throwing: 0 gives the first
    /// entry and 15 the twelfth, while 9 reads index 8, "Cousin".
    /// </summary>
    public static Entry Get(int number) => All[Math.Clamp(number, 1, All.Count) - 1];
}
