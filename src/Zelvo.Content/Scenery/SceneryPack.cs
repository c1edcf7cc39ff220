using Zelvo.Content.Models.Designs;
using Zelvo.Content.Pack;
using Zelvo.Content.Render;

namespace Zelvo.Content.Scenery;

/// <summary>
/// Writes the scenery archives into the pack: "land_N.android" for every island and the boot screen's
/// "level_scene_1.android". The island pictures take longest, so they start first and everything runs
/// beside the rest of the pack: <see cref="Start"/>, then <see cref="Write"/> once the stage pictures
/// exist, then <see cref="Wait"/> before the pack is finished.
/// </summary>
public sealed class SceneryPack
{
    readonly PackOutput output;
    readonly Task<IslandPicture>[] pictures;
    Task? writing;

    SceneryPack(PackOutput output)
    {
        this.output = output;
        pictures = ModelSets.Islands.Select(i => Task.Run(() => new IslandPicture(IslandPlans.For(i.Id)))).ToArray();
    }

    public static SceneryPack Start(PackOutput output) => new(output);

    /// <summary>Starts writing the archives, with the stage pictures their badges show.</summary>
    public void Write(Func<StageDef, RgbaImage> stagePicture)
    {
        var islands = ModelSets.Islands;
        var stages = islands.Select(i => i.Stages.Select(stagePicture).ToList()).ToList();
        var lands = islands.Select((island, i) => pictures[i].ContinueWith(
            p => output.Write(PackPaths.LandArchive(island.Id), IslandScenery.Archive(island, p.Result, stages[i])))).ToList();
        var boot = Task.WhenAll(pictures).ContinueWith(p => output.Write(PackPaths.BootScene, BootScenery.Archive(islands, p.Result)));
        writing = Task.WhenAll([.. lands, boot]);
    }

    public void Wait()
    {
        if (writing == null) throw new InvalidOperationException("nothing was written");
        writing.GetAwaiter().GetResult();
    }
}
