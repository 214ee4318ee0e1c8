using Tallowick.ActionManagement;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Core
{
    /// <summary>A valid action agent beside the character's controller.</summary>
    public sealed class Eat : Behaviour, IActionAgent
    {
        public WumbletController? wumbletController;

        public bool IsValid => this.Exists();
    }
}
