/*
 * Base of the link commands: DeepLinkSystem.Parse creates one, sets its parameters and calls
 * Initialize, leaving Execute to the caller.
 */
namespace Tallowick.Linking
{
    /// <summary>A command made from a deep link.</summary>
    public abstract class DeepLink
    {
        protected DeepLinksParameters _params = new();

        public DeepLinksParameters Parameters => _params;

        public virtual void Initialize() { }

        public abstract void Execute();

        public void SetParameters(DeepLinksParameters parameters) => _params = parameters;
    }
}
