namespace Zelvo.Engine;

/// <summary>One lighter form of a studded mesh: studs of <paramref name="Segments"/> segments (0: none), closed into the top by a ring of their own (<paramref name="Sides"/>) or standing on a flat top.</summary>
public readonly record struct StudForm(int Segments, bool Sides, Mesh Mesh)
{
    /// <summary>Heavier forms first: more segments, then ringed studs before studs on a flat top.</summary>
    internal int Weight => Segments * 2 + (Sides ? 1 : 0);
}

/// <summary>
/// Lighter forms of a studded mesh, for drawing it when its studs are small on screen: the same shape with
/// fewer segments to each stud's round, with square studs standing on a flat top (all a stud a few pixels wide
/// shows), and without studs. The renderer picks one per frame from the stud's size in pixels
/// (<see cref="Pick"/>), so far-away models cost a fraction of their triangles.
/// </summary>
public sealed class StudLevels
{
    /// <summary>A round whose drawn outline strays at most this far (pixels) from the true circle looks round.</summary>
    public const float MaxOutlineErrorPixels = 0.5f;

    /// <summary>Below this diameter (pixels) a stud's side wall is a pixel tall or less: its cap alone may be drawn (if its outline is round enough).</summary>
    public const float CapsBelowPixels = 4f;

    /// <summary>Below this diameter (pixels) a stud is lost among its neighbours: the form without studs is drawn.</summary>
    public const float StudlessBelowPixels = 1.5f;

    private readonly StudForm[] levels;

    /// <param name="studDiameter">A stud's diameter in the mesh's own units.</param>
    /// <param name="levels">The lighter forms.</param>
    public StudLevels(float studDiameter, IEnumerable<StudForm> levels)
    {
        StudDiameter = studDiameter;
        this.levels = levels.OrderByDescending(l => l.Weight).ToArray();
    }

    /// <summary>Forms whose studs all have side walls, by segment count (0: no studs).</summary>
    public StudLevels(float studDiameter, IEnumerable<(int Segments, Mesh Mesh)> levels)
        : this(studDiameter, levels.Select(l => new StudForm(l.Segments, true, l.Mesh))) { }

    public float StudDiameter { get; }
    public int Count => levels.Length;

    /// <summary>
    /// The form to draw for studs <paramref name="studPixels"/> wide on screen: the lightest whose studs still
    /// look as the full ones do there, else <paramref name="full"/>. Rounds need an outline within
    /// <see cref="MaxOutlineErrorPixels"/> of a circle; studs on a flat top need studs under <see cref="CapsBelowPixels"/>;
    /// no studs needs them under <see cref="StudlessBelowPixels"/>.
    /// </summary>
    public Mesh Pick(Mesh full, float studPixels)
    {
        int lightest = -1;
        while (lightest + 1 < levels.Length && Fits(levels[lightest + 1], studPixels)) lightest++;
        for (int k = lightest; k >= 0; k--)
        {
            var mesh = levels[k].Mesh;
            Prepare?.Invoke(mesh);
            if (!mesh.IsReleased && mesh.VertexCount > 0) return mesh;
        }
        Prepare?.Invoke(full);
        return full;
    }

    /// <summary>Called with the mesh <see cref="Pick"/> is about to choose, so one made on demand can be made now.</summary>
    internal Action<Mesh>? Prepare { get; init; }

    private static bool Fits(StudForm form, float studPixels)
    {
        if (form.Segments == 0) return studPixels < StudlessBelowPixels;
        if (OutlineError(studPixels / 2, form.Segments) > MaxOutlineErrorPixels) return false;
        return form.Sides || studPixels < CapsBelowPixels;
    }

    /// <summary>How far a regular polygon of <paramref name="segments"/> corners on a circle falls inside it, at the middle of a side.</summary>
    public static float OutlineError(float radius, int segments) => radius * (1 - MathF.Cos(MathF.PI / segments));

    /// <summary>The lighter forms, heaviest first.</summary>
    public IReadOnlyList<StudForm> Forms => levels;

    /// <summary>The lighter forms' meshes, for releasing them with their full mesh.</summary>
    public IEnumerable<Mesh> Meshes => levels.Select(l => l.Mesh);
}
