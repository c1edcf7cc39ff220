/// <summary>Events of the bus. Arguments per event: StoreItemDrag (int phase, int index, Vector2 position);
/// LevelComplete (int scid); all others none.</summary>
public enum EventDefine
{
    StoreItemDrag = 0,
    LevelComplete = 1,
    RefreshMine = 2,
    RefreshScore = 3,
    RefreshUserCaninet = 4,
    RefreshLevelScene = 5,
    RefreshNewestStage = 6,
    RefreshSignScene = 7,
    LoadComplete = 8,
}
