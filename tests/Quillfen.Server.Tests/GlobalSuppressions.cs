using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Test names are sentences.", Scope = "namespaceanddescendants", Target = "~N:Quillfen.Server.Tests")]
