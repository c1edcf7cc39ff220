/// <summary>Every screen layout of the game, registered with the screen manager by name. One line per screen.</summary>
public static class ScreenRegistry
{
    public static void RegisterAll()
    {
        StageChooserLayout.Register();
        GameScreenLayout.Register();
        LevelSelectSceneLayout.Register();
        DonationLayout.Register();
        HomeTabsLayout.Register();
        CalendarScreenLayout.Register();
        BootLayout.Register();
        HomeLayout.Register();
        SettingLayout.Register();
        FreeGameLayout.Register();
        CatalogueLayout.Register();
        UnlockLayout.Register();
        AuthorScreenLayout.Register();
        ThemeScreenLayout.Register();
        CabinetStoreLayout.Register();
        CabinetEditLayout.Register();
    }
}
