namespace Tolvena.Engine.Physics;

/// <summary>
/// What the 3D and 2D worlds keep alike: their enabled bodies and colliders, and the links that stand for them in the
/// back end. Each body has a link of its own; a collider joins the link of the nearest enabled body on its object or
/// above it, else a link of its own that stands still. Bodies and colliders that come and go are taken in at the next
/// <see cref="Flush"/>, which the world calls before a step and before any query.
/// </summary>
internal abstract class Simulation<TBody, TCollider, TLink>
    where TBody : Component, ILinked<TLink>
    where TCollider : Component, ILinked<TLink>
    where TLink : class, IBodyLink<TBody, TCollider>
{
    readonly HashSet<TBody> bodies = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<TCollider> colliders = new(ReferenceEqualityComparer.Instance);
    bool structureDirty;

    protected List<TLink> Links { get; } = [];

    /// <summary>True while bodies or colliders have come or gone since the last <see cref="Flush"/>.</summary>
    protected bool StructureDirty => structureDirty;

    public void Add(TBody body)
    {
        bodies.Add(body);
        structureDirty = true;
    }

    public void Remove(TBody body)
    {
        bodies.Remove(body);
        structureDirty = true;
    }

    public void Add(TCollider collider)
    {
        colliders.Add(collider);
        structureDirty = true;
    }

    public void Remove(TCollider collider)
    {
        colliders.Remove(collider);
        structureDirty = true;
    }

    protected bool IsEnabled(TCollider collider) => colliders.Contains(collider);

    /// <summary>
    /// A new link in the back end: for <paramref name="owner"/>, or, when it is null, a still one for a lone collider's
    /// <paramref name="transform"/>.
    /// </summary>
    protected abstract TLink CreateLink(TBody? owner, Transform transform);

    /// <summary>Brings bodies and shapes up to date with the scene: before a step, and before any query.</summary>
    public void Flush()
    {
        if (structureDirty)
            Restructure();
        foreach (var link in Links)
            link.SyncIn();
    }

    void Restructure()
    {
        structureDirty = false;
        for (var i = Links.Count - 1; i >= 0; i--)
        {
            var link = Links[i];
            if (link.Owner is { } owner && !bodies.Contains(owner))
            {
                owner.Link = null;
                link.Destroy();
                Links.RemoveAt(i);
            }
        }
        foreach (var body in bodies)
        {
            if (body.Link is not null)
                continue;
            var link = CreateLink(body, body.Transform);
            body.Link = link;
            Links.Add(link);
        }
        foreach (var link in Links)
        {
            link.Colliders.RemoveAll(c =>
            {
                if (colliders.Contains(c) && c.Link == link)
                    return false;
                if (c.Link == link)
                    c.Link = null;
                link.MarkShapesDirty();
                return true;
            });
        }
        foreach (var collider in colliders)
        {
            var owner = OwnerOf(collider);
            if (collider.Link is { } had && had.Owner == owner && (owner is not null || had.Transform == collider.Transform))
            {
                if (!had.Colliders.Contains(collider))
                {
                    had.Colliders.Add(collider);
                    had.MarkShapesDirty();
                }
                continue;
            }
            if (collider.Link is { } old)
            {
                old.Colliders.Remove(collider);
                old.MarkShapesDirty();
            }
            TLink link;
            if (owner is not null)
                link = owner.Link!;
            else
            {
                link = CreateLink(null, collider.Transform);
                Links.Add(link);
            }
            collider.Link = link;
            link.Colliders.Add(collider);
            link.MarkShapesDirty();
        }
        for (var i = Links.Count - 1; i >= 0; i--)
        {
            var link = Links[i];
            if (link.Owner is null && link.Colliders.Count == 0)
            {
                link.Destroy();
                Links.RemoveAt(i);
            }
        }
    }

    TBody? OwnerOf(TCollider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is TBody body && bodies.Contains(body))
                    return body;
            }
        }
        return null;
    }
}

/// <summary>A body or a collider, and the link it belongs to while the world holds it.</summary>
internal interface ILinked<TLink>
    where TLink : class
{
    TLink? Link { get; set; }
}

/// <summary>What the bookkeeping asks of a link, in either back end.</summary>
internal interface IBodyLink<TBody, TCollider>
{
    /// <summary>The body it stands for; null for a lone collider's still link.</summary>
    TBody? Owner { get; }

    Transform Transform { get; }

    List<TCollider> Colliders { get; }

    void MarkShapesDirty();

    /// <summary>Takes a moved transform (or a changed scale or collider) into the world.</summary>
    void SyncIn();

    /// <summary>Takes the link's body out of the world and lets its colliders go.</summary>
    void Destroy();
}
