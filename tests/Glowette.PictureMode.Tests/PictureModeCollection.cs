namespace Glowette.PictureMode.Tests;

/// <summary>Tests that touch the scene, the clock, the bus or other process-wide settings run one at a time.</summary>
[CollectionDefinition("PictureMode", DisableParallelization = true)]
public class PictureModeCollection { }
