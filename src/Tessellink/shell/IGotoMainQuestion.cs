namespace Tessellink.Shell;

/// <summary>The popup of the go-to-main template: the question whose yes answers the opener and whose no only
/// closes. The shell opens it without knowing which popup the template holds.</summary>
public interface IGotoMainQuestion
{
    void AskGotoMain(object? _sender, string? _Yes_method, string? _Yes_return, string? _title, string? _text);
}
