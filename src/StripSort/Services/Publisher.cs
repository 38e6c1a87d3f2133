namespace StripSort.Services;

/// <summary>The publisher a build is made for; it decides which analytics back-ends receive events.</summary>
public enum Publisher
{
    Kestane = 0,
    Brummel = 1,
    Pandrel = 2,
    FB_Only = 3,
}
