namespace Keyfall.Engine.Rendering;

/// <summary>
/// How finely a curved primitive is cut. Fine suits a part that fills a good piece of the screen
/// (a crate, a plank in close-up); coarse suits the many small parts of a busy field (a padlock,
/// a key, a shackle), which cover a few dozen pixels and cost a tenth of the triangles.
/// </summary>
public enum MeshDetail { Fine, Coarse }
