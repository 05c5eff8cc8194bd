namespace Quillfen.Engine;
