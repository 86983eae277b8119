using Rupawira.Engine;
using Rupawira.Tests.Game;

namespace Rupawira.Tests.Shell;

/// Ctrl+A in the identity panel's name field, while it is edited and while it only has the ring.
public sealed class NameFieldKeysTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ctrl_A_selects_the_whole_name_so_typing_replaces_it(bool stillEditing)
    {
        var quiz = Quiz.Open(Quiz.TesRupawira).StartMenu().Choose(1);
        var host = quiz.Host;
        host.Key(Key.Tab); // the ring starts on the name field and its edit
        host.Type("budi santoso");
        if (!stillEditing) host.Key(Key.Enter); // the edit ends; the field keeps the ring
        Assert.Equal("inputNama", host.Engine.Events.Selected?.GameObject.Name);

        host.Key(Key.A, ctrl: true);
        host.Type("sari");
        Assert.Equal("sari", quiz.Text("inputNama"));
        Assert.Contains("namaku sari dan status nama True", host.Log);
    }
}
