using System.Text;

namespace Dragstrip.Game.Core;

/// <summary>An object that writes its own save text into a builder.</summary>
public interface IAppendable
{
    StringBuilder AppendTo(StringBuilder builder);
}
