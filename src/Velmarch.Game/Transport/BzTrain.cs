using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// One vehicle on a rail piece: a locomotive or a wagon. Vehicles come with the templates that carry
/// them and live only in the running scene; a save does not keep them.
/// </summary>
public sealed class BzTrain
{
    /// <summary>The model that is moved along the track.</summary>
    public SceneObject? itemTransform;

    /// <summary>A locomotive rather than a wagon: it keeps a longer gap to the vehicle ahead.</summary>
    public bool isTrain;

    /// <summary>Progress on the current piece, from 0 to the piece's <see cref="RailSystem.railLenght"/>.</summary>
    public float time;

    /// <summary>Recorded for stations; no rule reads it.</summary>
    public bool enterStation;

    /// <summary>
    /// Degrees taken off the path's heading when the model is turned. The model's own heading is set in
    /// the frame of the rail segment that carries it, so a piece sets this to its heading + 90 and the
    /// models are built nose along +X.
    /// </summary>
    public float startRotationY;

    /// <summary>Runs from the piece's back end to its front end (true) or the other way.</summary>
    public bool isGoingForward = true;
}
