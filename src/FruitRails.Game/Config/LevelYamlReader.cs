/*
 * Parses the text in one forward pass over a cursor that rests on one line of content at a time.
 * TryReadLayout creates a reader for a single document, and ReadDocument descends through the
 * record readers, which all hand their keys to ReadMapping as a callback. Record and List open
 * nested blocks by passing the indentation of the first nested line down to the next reader. The
 * instance fields are the only link between these levels, so each reader must leave the cursor on
 * the first line it did not consume. Any refusal throws OutsideLayoutException through all levels,
 * which drops the half-built records.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using YamlDotNet.Core;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Config;

/// <summary>
/// Reads a level document. The block layout that <see cref="YamlLayout"/> writes is read directly, field by
/// field; the first thing outside that layout (flow collections, comments after values, multi-line or escaped
/// texts, anchors, an unknown key or enumeration name, a duplicate key…) hands the whole document to
/// <see cref="YamlLayout.Deserialize{T}"/>, which reads any YAML and gives the errors. YamlDotNet alone takes
/// about 50 ms warm and 500 ms cold for a catalogue-sized file here; this path keeps a level start short.
/// Its loops over the whole text are compiled fully at once, since at a cold start the first tier is far slower.
/// </summary>
public sealed class LevelYamlReader
{
    private readonly string _text;
    /// <summary>
    /// Index just past the current line's break, where Advance resumes; it equals the text length
    /// once the last line has been taken.
    /// </summary>
    private int _next;
    /// <summary>
    /// Once this is set, _indent, _start and _end still describe the last line, so test it before
    /// using them or calling AtSequenceItem.
    /// </summary>
    private bool _eof;
    /// <summary>
    /// Column of the current content, counted in spaces. List moves it past the dash, so an item's
    /// first key has the same indentation as the keys on the lines below it.
    /// </summary>
    private int _indent;
    /// <summary>
    /// The current line's content is _text[_start.._end]: leading spaces and the line break are
    /// outside it, trailing spaces are still inside.
    /// </summary>
    private int _start;
    private int _end;

    /// <summary>
    /// Loads the first line at once, so the readers start with either a current line or _eof set.
    /// </summary>
    private LevelYamlReader(string text)
    {
        _text = text;
        Advance();
    }

    /// <summary>Reads any level document; throws <see cref="YamlException"/> with line and column for a bad one.</summary>
    public static LevelInfoDesList Read(string yaml) =>
        TryReadLayout(yaml, out LevelInfoDesList? list) ? list : YamlLayout.Deserialize<LevelInfoDesList>(yaml);

    /// <summary>Reads a document in the written layout; false as soon as it leaves that layout.</summary>
    public static bool TryReadLayout(string yaml, [NotNullWhen(true)] out LevelInfoDesList? list)
    {
        ArgumentNullException.ThrowIfNull(yaml);
        try
        {
            // The construction belongs inside the try too: its first Advance can already refuse
            // the text, for instance when it opens with "---".
            list = new LevelYamlReader(yaml).ReadDocument();
            return true;
        }
        catch (OutsideLayoutException)
        {
            list = null;
            return false;
        }
    }

    private LevelInfoDesList ReadDocument()
    {
        var list = new LevelInfoDesList();
        // An empty or comment-only text has no root mapping to read, and an indented first line is
        // left to the full reader.
        if (_eof || _indent != 0)
        {
            throw new OutsideLayoutException();
        }
        ReadMapping(0, (key, value, indent) =>
        {
            switch (key)
            {
                case "mLevelInfoList":
                    // Only a block sequence or "[]" is accepted here; a lone key or "~" gives null
                    // and goes to the full reader, whereas the nested lists of other records may
                    // be null.
                    list.mLevelInfoList = List(value, indent, ReadLevel) ?? throw new OutsideLayoutException();
                    break;
                case "mTotalBlock":
                    list.mTotalBlock = Int(value);
                    break;
                default:
                    throw new OutsideLayoutException();
            }
        });
        // ReadMapping has already refused deeper lines, so what can remain here is a "- " line at
        // column 0 that belongs to no key.
        if (!_eof)
        {
            throw new OutsideLayoutException();
        }
        return list;
    }

    /// <summary>
    /// A key that is absent leaves the value the new record was constructed with. A new field needs
    /// a case here, or each document that holds it takes the slow path.
    /// </summary>
    private LevelInfoDes ReadLevel(int indent)
    {
        var level = new LevelInfoDes();
        ReadMapping(indent, (key, value, keyIndent) =>
        {
            switch (key)
            {
                case "mIndex": level.mIndex = Int(value); break;
                case "mUnLockState": level.mUnLockState = Bool(value); break;
                case "mPassState": level.mPassState = Bool(value); break;
                case "mGoalScore": level.mGoalScore = Int(value); break;
                case "mScore": level.mScore = Int(value); break;
                case "mTotalBulletCount": level.mTotalBulletCount = Int(value); break;
                // The key's own indentation is passed on because the dashes below may stand in the
                // same column as the key.
                case "mRailInfoList": level.mRailInfoList = List(value, keyIndent, ReadRail); break;
                case "mGunInfo": level.mGunInfo = Record(value, keyIndent, ReadGun); break;
                case "mRailImageCount": level.mRailImageCount = Int(value); break;
                case "mMaskDecorationList": level.mMaskDecorationList = List(value, keyIndent, ReadDecoration); break;
                case "mTimeLeft": level.mTimeLeft = Int(value); break;
                case "mGoalContinuousCount": level.mGoalContinuousCount = Int(value); break;
                default: throw new OutsideLayoutException();
            }
        });
        return level;
    }

    private RailInfo ReadRail(int indent)
    {
        var rail = new RailInfo();
        ReadMapping(indent, (key, value, keyIndent) =>
        {
            switch (key)
            {
                case "mRailImageInfo": rail.mRailImageInfo = Record(value, keyIndent, ReadRailImage); break;
                case "mProduceType": rail.mProduceType = Enum<ERailProduceType>(value); break;
                case "mEndType": rail.mEndType = Enum<ERailEndType>(value); break;
                case "mOnlineFruitCount": rail.mOnlineFruitCount = Int(value); break;
                case "mTransformList": rail.mTransformList = List(value, keyIndent, ReadTransform); break;
                case "mRailSrcName": rail.mRailSrcName = Text(value); break;
                case "mMoveDirection": rail.mMoveDirection = Enum<MoveDirection>(value); break;
                case "mWapenDescription": rail.mWapenDescription = Text(value); break;
                case "mFragmentLength": rail.mFragmentLength = Int(value); break;
                case "mCtrlCount": rail.mCtrlCount = Int(value); break;
                case "mRailSpeed": rail.mRailSpeed = Float(value); break;
                case "mParentName": rail.mParentName = Text(value); break;
                case "mObjScale": rail.mObjScale = Text(value); break;
                case "mCanSpeedUp": rail.mCanSpeedUp = Bool(value); break;
                case "mCanSlowDown": rail.mCanSlowDown = Bool(value); break;
                case "mToBeConnectedRailName": rail.mToBeConnectedRailName = Text(value); break;
                case "mFailFlagName": rail.mFailFlagName = Text(value); break;
                case "mOverflowObjName": rail.mOverflowObjName = Text(value); break;
                case "mPlaceHolderName": rail.mPlaceHolderName = Text(value); break;
                // Keys not matched above are tried as fields of the shared base record, which
                // refuses those it does not know either.
                default: BaseField(rail, key, value); break;
            }
        });
        return rail;
    }

    private RailImageInfo ReadRailImage(int indent)
    {
        var image = new RailImageInfo();
        ReadMapping(indent, (key, value, _) =>
        {
            if (key == "mImageName")
            {
                image.mImageName = Text(value);
            }
            else
            {
                BaseField(image, key, value);
            }
        });
        return image;
    }

    private MaskDecorationInfo ReadDecoration(int indent)
    {
        var decoration = new MaskDecorationInfo();
        ReadMapping(indent, (key, value, keyIndent) =>
        {
            switch (key)
            {
                case "mImgName": decoration.mImgName = Text(value); break;
                case "mTransformList": decoration.mTransformList = List(value, keyIndent, ReadTransform); break;
                case "mRainName": decoration.mRainName = Text(value); break;
                case "mFlagType": decoration.mFlagType = Enum<EFlagType>(value); break;
                default: BaseField(decoration, key, value); break;
            }
        });
        return decoration;
    }

    private TransformVector ReadTransform(int indent)
    {
        var transform = new TransformVector();
        ReadMapping(indent, (key, value, _) =>
        {
            switch (key)
            {
                case "mRailIndex": transform.mRailIndex = Int(value); break;
                // Vectors are kept as the text in the document; nothing here checks their parts.
                case "mTransVec": transform.mTransVec = Text(value); break;
                case "mDuration": transform.mDuration = Float(value); break;
                case "mTransType": transform.mTransType = Enum<ERailActionType>(value); break;
                default: throw new OutsideLayoutException();
            }
        });
        return transform;
    }

    private GunInfo ReadGun(int indent)
    {
        var gun = new GunInfo();
        ReadMapping(indent, (key, value, _) =>
        {
            switch (key)
            {
                case "mPositionInfo": gun.mPositionInfo = Text(value); break;
                case "mRotationInfo": gun.mRotationInfo = Text(value); break;
                case "mIsRotate": gun.mIsRotate = Bool(value); break;
                case "mMotionInfo": gun.mMotionInfo = Text(value); break;
                case "mScaleInfo": gun.mScaleInfo = Text(value); break;
                case "mMoveSpeed": gun.mMoveSpeed = Float(value); break;
                case "mRotateDuration": gun.mRotateDuration = Float(value); break;
                case "mLoopType": gun.mLoopType = Enum<LoopKind>(value); break;
                case "mMotionType": gun.mMotionType = Enum<EGunMotionType>(value); break;
                default: throw new OutsideLayoutException();
            }
        });
        return gun;
    }

    /// <summary>
    /// Handles single-line values only, so it needs no indentation. If a block follows one of these
    /// keys, ReadMapping finds the deeper line unread and refuses the document.
    /// </summary>
    private static void BaseField(ConfigBase record, string key, string? value)
    {
        switch (key)
        {
            case "mIndex": record.mIndex = Int(value); break;
            case "mTag": record.mTag = Text(value); break;
            case "mLayerId": record.mLayerId = Int(value); break;
            case "mName": record.mName = Text(value); break;
            case "mPosition": record.mPosition = Text(value); break;
            case "mRotation": record.mRotation = Text(value); break;
            case "mScale": record.mScale = Text(value); break;
            case "mPivot": record.mPivot = Text(value); break;
            default: throw new OutsideLayoutException();
        }
    }

    /// <summary>
    /// Reads "key: value" lines at <paramref name="indent"/>. The handler gets the raw value (null when the key
    /// stands alone, so a nested block may follow on the next lines, now current) and the key's indentation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadMapping(int indent, Action<string, string?, int> field)
    {
        // Without this check a repeated key would quietly overwrite the first value.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // A shallower line ends the mapping and belongs to an enclosing reader. A dash in the same
        // column ends it too; if no enclosing list owns that dash, a caller refuses it.
        while (!_eof && _indent == indent && !AtSequenceItem())
        {
            int colon = _text.IndexOf(':', _start, _end - _start);
            // The first colon must end the key, as keys hold only letters, digits and underscores.
            // "colon <= _start" covers both no colon (-1) and an empty key; "a:b" is refused
            // because YAML needs a space after the colon.
            if (colon <= _start || !IsKey(_start, colon) || (colon + 1 < _end && _text[colon + 1] != ' '))
            {
                throw new OutsideLayoutException();
            }
            string key = _text[_start..colon];
            string? value = colon + 1 < _end ? _text[(colon + 1).._end].Trim(' ') : null;
            // Handlers can rely on a value being null or having at least one character, which is
            // why the scalar readers index value[0] and value[^1] unchecked.
            if (value?.Length == 0)
            {
                value = null;
            }
            if (!seen.Add(key))
            {
                throw new OutsideLayoutException();
            }
            // The key and value are cut out first because this overwrites _start and _end; it must
            // run before the handler, which expects a nested block's first line to be current.
            Advance();
            field(key, value, indent);
        }
        // A deeper line left over is a continued text, a block under a scalar key or uneven
        // indentation. With keys at 0 and 4, a line at 2 ends the inner mapping and is refused
        // here by the outer one.
        if (!_eof && _indent > indent)
        {
            throw new OutsideLayoutException();
        }
    }

    /// <summary>A nested record after a lone key, or null.</summary>
    private T? Record<T>(string? value, int keyIndent, Func<int, T> read) where T : class
    {
        if (value is not null)
        {
            return value == "~" || value == "null" ? null : throw new OutsideLayoutException();
        }
        // The first nested line fixes the block's indentation. If the next line is not deeper, the
        // key had no value and the record is null.
        return !_eof && _indent > keyIndent && !AtSequenceItem() ? read(_indent) : null;
    }

    /// <summary>A block sequence of records after a lone key, "[]", or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<T>? List<T>(string? value, int keyIndent, Func<int, T> read)
    {
        if (value is not null)
        {
            return value switch
            {
                "[]" => [],
                "~" or "null" => null,
                _ => throw new OutsideLayoutException(),
            };
        }
        // A dash level with the key still belongs to it, as YAML allows; a dash further left is
        // the next item of an enclosing list, so this list is null.
        if (_eof || !AtSequenceItem() || _indent < keyIndent)
        {
            return null;
        }
        var items = new List<T>();
        int dash = _indent;
        while (!_eof && _indent == dash && AtSequenceItem())
        {
            // The item's mapping starts after "- " on the same line.
            int start = _start + 1;
            while (start < _end && _text[start] == ' ')
            {
                start++;
            }
            // A dash with nothing after it would be an empty item or one that starts on the next
            // line; neither is read here.
            if (start == _end)
            {
                throw new OutsideLayoutException();
            }
            // For "  - mIndex: 1" the dash is at 2 and the key two characters on, so _indent
            // becomes 4 and matches following keys written at column 4.
            _indent += start - _start;
            _start = start;
            items.Add(read(_indent));
        }
        // Also catches "- - x": the item reader stops at the inner dash without consuming it,
        // leaving _indent beyond the outer dash.
        if (!_eof && _indent > dash)
        {
            throw new OutsideLayoutException();
        }
        return items;
    }

    /// <summary>
    /// The space or line end is required, so "-5" does not count as an item.
    /// </summary>
    private bool AtSequenceItem() => _text[_start] == '-' && (_start + 1 == _end || _text[_start + 1] == ' ');

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsKey(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (!char.IsAsciiLetterOrDigit(_text[i]) && _text[i] != '_')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Moves to the next line with content; blank lines and whole-line comments carry nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Advance()
    {
        while (_next < _text.Length)
        {
            int newline = _text.IndexOf('\n', _next);
            int lineEnd = newline < 0 ? _text.Length : newline;
            int start = _next;
            _next = newline < 0 ? _text.Length : newline + 1;
            // Drops the carriage return of a Windows line break, which would otherwise end up in
            // the value.
            int end = lineEnd > start && _text[lineEnd - 1] == '\r' ? lineEnd - 1 : lineEnd;
            int content = start;
            while (content < end && _text[content] == ' ')
            {
                content++;
            }
            if (content == end || _text[content] == '#')
            {
                continue;
            }
            // Tabs as indentation and document markers at column 0 are refused; an indented "---"
            // passes here but fails in ReadMapping for lack of a colon.
            if (_text[content] == '\t' || (content == start && _text.AsSpan(start, end - start) is "---" or "..."))
            {
                throw new OutsideLayoutException();
            }
            _indent = content - start;
            _start = content;
            _end = end;
            return;
        }
        _eof = true;
    }

    private static string? Text(string? value)
    {
        if (value is null)
        {
            return null;
        }
        char first = value[0];
        if (first == '\'')
        {
            return SingleQuoted(value);
        }
        // These words mean null in YAML when unquoted. In single quotes they are ordinary text,
        // and '' gives an empty text rather than null.
        if (!IsPlain(value) || value is "~" or "null" or "Null" or "NULL")
        {
            throw new OutsideLayoutException();
        }
        return value;
    }

    private static string SingleQuoted(string value)
    {
        // The length test stops a lone quote from serving as both the opening and the closing one.
        if (value.Length < 2 || value[^1] != '\'')
        {
            throw new OutsideLayoutException();
        }
        string inner = value[1..^1];
        for (int i = 0; i < inner.Length; i++)
        {
            if (inner[i] == '\'')
            {
                // A quote inside must be doubled: 'it''s' gives it's. A single one means the text
                // closed earlier, as in 'a' # 'b', so the document is refused.
                if (i + 1 >= inner.Length || inner[i + 1] != '\'')
                {
                    throw new OutsideLayoutException();
                }
                i++;
            }
        }
        return inner.Replace("''", "'", StringComparison.Ordinal);
    }

    /// <summary>A plain scalar that means the same to every reader: no indicator start, no comment, no tab.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsPlain(string value)
    {
        char first = value[0];
        if ("[]{},#&*!|>'\"%@`".Contains(first, StringComparison.Ordinal))
        {
            return false;
        }
        // These three are indicators only when alone or before a space, so a negative number such
        // as "-1.5" stays plain.
        if ((first is '-' or '?' or ':') && (value.Length == 1 || value[1] == ' '))
        {
            return false;
        }
        // " #" would start a comment, and ": " or a final colon would make a mapping; "a#b" and
        // "1:2" are plain texts.
        return !value.Contains(" #", StringComparison.Ordinal) && !value.Contains(": ", StringComparison.Ordinal)
            && value[^1] != ':' && !value.Contains('\t', StringComparison.Ordinal);
    }

    private static int Int(string? value)
    {
        // Eleven characters fit "-2147483648", the longest int. A number out of range, such as
        // 2147483648, fails in TryParse and is refused rather than wrapped.
        if (value is null || value.Length > 11 || !IsDecimal(value)
            || !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int result))
        {
            throw new OutsideLayoutException();
        }
        return result;
    }

    // Plain decimal only: some readers take a leading zero for octal.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsDecimal(string value)
    {
        // Starts after the sign: "0" and "-0" pass, while "-", "-05" and "+5" are refused.
        int i = value[0] == '-' ? 1 : 0;
        if (i == value.Length || (value[i] == '0' && value.Length > i + 1))
        {
            return false;
        }
        for (; i < value.Length; i++)
        {
            if (!char.IsAsciiDigit(value[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static float Float(string? value)
    {
        // The last character must be a digit, which rules out "1." and words such as NaN that
        // TryParse accepts; the character set also keeps out inner spaces and group separators.
        if (value is null || !char.IsAsciiDigit(value[^1]) || value.AsSpan().ContainsAnyExcept("0123456789.eE+-")
            || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float result))
        {
            throw new OutsideLayoutException();
        }
        return result;
    }

    /// <summary>
    /// Exact lower-case words only; "True", "yes" and a lone key go to the full reader.
    /// </summary>
    private static bool Bool(string? value) => value switch
    {
        "true" => true,
        "false" => false,
        _ => throw new OutsideLayoutException(),
    };

    private static T Enum<T>(string? value) where T : struct, Enum
    {
        // Looks up exact member names instead of using Enum.TryParse, which would also accept
        // numbers and comma-separated lists.
        if (value is null || !EnumNames<T>.ByName.TryGetValue(value, out T result))
        {
            throw new OutsideLayoutException();
        }
        return result;
    }

    private static class EnumNames<T> where T : struct, Enum
    {
        /// <summary>
        /// Built once per enumeration type, on first use. Members must have distinct values: two
        /// names for one value give the same ToString text, and ToDictionary throws on the
        /// duplicate key.
        /// </summary>
        public static readonly Dictionary<string, T> ByName =
            System.Enum.GetValues<T>().ToDictionary(v => v.ToString(), StringComparer.Ordinal);
    }

    /// <summary>The document leaves the layout this reader knows; the full reader takes over.</summary>
    private sealed class OutsideLayoutException : Exception
    {
    }
}
