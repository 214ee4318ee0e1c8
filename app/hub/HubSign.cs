using Wumblet.Engine;
using Velk;
using Velk.Main;

namespace Wumblet.App.Hub
{
    /// <summary>
    /// One row of a sign table: what the sign says and shows, the scene it opens, its colour and the id of its sound in
    /// the hub's sound bank ("Audio/Banks/Hub").
    /// </summary>
    public sealed record HubSign(string Id, string Label, string Scene, Color Color, SignPicture Picture, string SoundId);
}
